namespace Vantaworks.Platform;

/// <summary>A designer-facing explanation of a setting, shown by content tools.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TooltipAttribute(string text) : Attribute
{
    public string text { get; } = text;
}
