namespace Vantaworks.Platform;

/// <summary>
/// A styled text label: &lt;b&gt;…&lt;/b&gt;, &lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt; (or a colour name) and
/// &lt;size=N&gt;…&lt;/size&gt; (canvas units, or N% of the size around it) style the text; other tags show as typed.
/// </summary>
public sealed class RichText : TextGraphic
{
    protected override bool parsesTags => true;
}
