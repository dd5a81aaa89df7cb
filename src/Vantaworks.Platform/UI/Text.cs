namespace Vantaworks.Platform;

/// <summary>A plain text label: what it says is shown as it is, tags included.</summary>
public sealed class Text : TextGraphic
{
    protected override bool parsesTags => false;
}
