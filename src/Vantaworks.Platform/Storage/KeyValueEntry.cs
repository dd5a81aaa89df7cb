/*
 * Pairs one int, float or text with a kind tag that says which field counts. The factories zero
 * the fields their kind does not use; equality, hashing and printing switch on the tag and look
 * only at the matching field. Reading another kind's property does not throw, so check the kind
 * first.
 */
namespace Vantaworks.Platform;

/// <summary>One typed value of the key-value store.</summary>
public readonly struct KeyValueEntry : IEquatable<KeyValueEntry>
{
    private KeyValueEntry(KeyValueKind kind, int intValue, float floatValue, string? textValue)
    {
        this.kind = kind;
        this.intValue = intValue;
        this.floatValue = floatValue;
        _text = textValue;
    }

    /// <summary>
    /// Null for ints, floats and a default struct; textValue turns that into "".
    /// </summary>
    private readonly string? _text;

    /// <summary>
    /// Int is 0, so a default struct equals FromInt(0).
    /// </summary>
    public KeyValueKind kind { get; }

    public int intValue { get; }

    public float floatValue { get; }

    public string textValue => _text ?? "";

    public static KeyValueEntry FromInt(int value) => new(KeyValueKind.Int, value, 0f, null);

    public static KeyValueEntry FromFloat(float value) => new(KeyValueKind.Float, 0, value, null);

    public static KeyValueEntry FromText(string value) => new(KeyValueKind.Text, 0, 0f, value ?? "");

    // Floats compare by bits so NaN and -0 survive a round trip check.
    public bool Equals(KeyValueEntry other) => kind == other.kind && kind switch
    {
        KeyValueKind.Int => intValue == other.intValue,
        KeyValueKind.Float => BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue),
        _ => string.Equals(textValue, other.textValue, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is KeyValueEntry other && Equals(other);

    /// <summary>
    /// Must hash what Equals compares: the float's bits, since 0f and -0f are unequal here.
    /// </summary>
    public override int GetHashCode() => kind switch
    {
        KeyValueKind.Int => HashCode.Combine(kind, intValue),
        KeyValueKind.Float => HashCode.Combine(kind, BitConverter.SingleToInt32Bits(floatValue)),
        _ => HashCode.Combine(kind, StringComparer.Ordinal.GetHashCode(textValue)),
    };

    /// <summary>
    /// KeyValueStore.Write skips unchanged values through this, so rewriting a NaN with the same
    /// bits queues nothing.
    /// </summary>
    public static bool operator ==(KeyValueEntry left, KeyValueEntry right) => left.Equals(right);

    public static bool operator !=(KeyValueEntry left, KeyValueEntry right) => !left.Equals(right);

    /// <summary>
    /// Invariant culture keeps 1.5 as "float 1.5" under a comma-decimal locale.
    /// </summary>
    public override string ToString() => kind switch
    {
        KeyValueKind.Int => "int " + intValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyValueKind.Float => "float " + floatValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => "text \"" + textValue + "\"",
    };
}
