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

    /// <summary>A short rendering of a value for messages.</summary>
    public static string Describe(YamlNode node)
    {
        switch (node)
        {
            case YamlScalarNode s:
                return s.Value ?? "";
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
}
