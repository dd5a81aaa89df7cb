using System.Text;
using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>Small readers over YamlDotNet's representation model.</summary>
internal static class YamlNodes
{
    /// <summary>An unquoted empty value, "~" or "null".</summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Plain or YamlDotNet.Core.ScalarStyle.Any } s
        && (string.IsNullOrEmpty(s.Value) || s.Value is "~" or "null" or "Null" or "NULL");

    public static string? Scalar(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : null;

    /// <summary>Longest value a message quotes; longer ones are cut with an ellipsis.</summary>
    public const int QuoteLength = 40;

    /// <summary>A short rendering of a value for messages, on one line.</summary>
    public static string Describe(YamlNode node)
    {
        switch (node)
        {
            case YamlScalarNode s:
                return Escape(s.Value ?? "", QuoteLength);
            case YamlSequenceNode seq:
            {
                var b = new StringBuilder("[");
                for (var i = 0; i < seq.Children.Count; i++)
                {
                    if (i > 0) b.Append(", ");
                    if (b.Length > 40)
                    {
                        b.Append('…');
                        break;
                    }
                    b.Append(Describe(seq.Children[i]));
                }
                return b.Append(']').ToString();
            }
            default:
                return "a mapping";
        }
    }

    public static string Got(YamlNode node) => node is YamlMappingNode ? "got a mapping" : IsNull(node) ? "got nothing" : $"got '{Describe(node)}'";

    /// <summary>Outside text quoted in a message: escaped and shortened, in single quotes.</summary>
    public static string Quote(string text) => $"'{Escape(text, QuoteLength)}'";

    /// <summary>
    /// Text with line breaks and other control characters written as escapes, cut to
    /// <paramref name="max"/> characters: a problem stays one line whatever a file holds.
    /// </summary>
    public static string Escape(string text, int max = int.MaxValue)
    {
        var clean = true;
        foreach (var c in text)
        {
            if (NeedsEscape(c))
            {
                clean = false;
                break;
            }
        }
        if (clean && text.Length <= max) return text;
        var b = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (var c in text)
        {
            if (b.Length >= max)
            {
                b.Append('…');
                break;
            }
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (NeedsEscape(c)) b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
