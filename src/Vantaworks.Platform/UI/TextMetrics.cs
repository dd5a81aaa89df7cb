namespace Vantaworks.Platform;

/// <summary>
/// Glyph widths for laying out text, in ems. The desktop renderer plugs in its font's real
/// advances; without one (headless) an even, font-like estimate keeps layouts and tests stable.
/// </summary>
public static class TextMetrics
{
    private static Func<int, bool, float>? _advance;

    /// <summary>Height of a line in ems, before a label's own line spacing.</summary>
    public static float lineHeight { get; private set; } = 1.2f;

    /// <summary>Bumped whenever the metrics change, so that cached layouts are redone.</summary>
    public static int version { get; private set; }

    /// <summary>Uses <paramref name="advance"/> (codepoint, bold → advance in ems) and a line height in ems; null goes back to the estimate.</summary>
    public static void SetProvider(Func<int, bool, float>? advance, float lineHeightEms = 1.2f)
    {
        _advance = advance;
        lineHeight = lineHeightEms > 0f && float.IsFinite(lineHeightEms) ? lineHeightEms : 1.2f;
        version++;
    }

    /// <summary>How far the pen moves after <paramref name="codepoint"/>, in ems.</summary>
    public static float Advance(int codepoint, bool bold)
    {
        if (_advance is not null)
        {
            var a = _advance(codepoint, bold);
            if (float.IsFinite(a) && a >= 0f) return a;
        }
        return Estimate(codepoint, bold);
    }

    /// <summary>Width in ems of <paramref name="length"/> characters of <paramref name="text"/> from <paramref name="start"/>, in one style.</summary>
    public static float Measure(string text, int start, int length, bool bold)
    {
        var w = 0f;
        var end = Math.Min(text.Length, start + length);
        for (var i = Math.Max(0, start); i < end; i++) w += Advance(CodepointAt(text, ref i), bold);
        return w;
    }

    /// <summary>The codepoint at <paramref name="index"/>; steps over the second half of a surrogate pair.</summary>
    public static int CodepointAt(string text, ref int index)
    {
        var c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            index++;
            return char.ConvertToUtf32(c, text[index]);
        }
        return c;
    }

    private static float Estimate(int cp, bool bold)
    {
        var w = cp switch
        {
            ' ' => 0.32f,
            'i' or 'j' or 'l' or '.' or ',' or '\'' or '|' or '!' or ':' or ';' or 'I' => 0.3f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.4f,
            'm' or 'w' or 'M' or 'W' or '@' => 0.9f,
            >= 'A' and <= 'Z' => 0.68f,
            >= '0' and <= '9' => 0.62f,
            _ => 0.56f,
        };
        return bold ? w * 1.07f : w;
    }
}
