using System.Globalization;

namespace Vantaworks;

/// <summary>
/// The texts of numbers that labels show again and again (a price, a count), each made once for
/// the culture in force: a label written on every level start or update makes no garbage for a
/// number shown before. At most <see cref="Capacity"/> numbers are kept; past that it starts afresh.
/// </summary>
public static class NumberTexts
{
    public const int Capacity = 256;

    // By bit pattern, so 0 and -0 keep their own texts.
    private static readonly Dictionary<int, string> Texts = new(Capacity);
    private static CultureInfo? _culture;

    /// <summary><paramref name="value"/> as <c>value.ToString(CultureInfo.CurrentCulture)</c> writes it.</summary>
    public static string Of(float value)
    {
        var culture = CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, _culture))
        {
            Texts.Clear();
            _culture = culture;
        }
        var key = BitConverter.SingleToInt32Bits(value);
        if (Texts.TryGetValue(key, out var text)) return text;
        if (Texts.Count >= Capacity) Texts.Clear();
        text = value.ToString(culture);
        Texts[key] = text;
        return text;
    }
}
