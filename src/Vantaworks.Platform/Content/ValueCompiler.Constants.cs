/*
 * Turns YAML nodes into boxed constants. ReadConstant picks a reader by the exact field type;
 * ReadNumber, ReadEnum, ReadColor and ReadLayerMask each handle one family, while vectors, Euler
 * angles and colour lists share ReadFloats. Each reader returns false after reporting a problem on
 * the offending node, and its out value counts only when it returns true. Numbers are parsed with
 * the invariant culture, and float and double values must also stay within MaxNumber.
 */
using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>Numbers, flags, text, enums, vectors, colours and layer masks.</summary>
internal sealed partial class ValueCompiler
{
    private static bool IsConstantType(Type type) =>
        type.IsPrimitive || type == typeof(string) || type == typeof(decimal) || type.IsEnum
        || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
        || type == typeof(Color) || type == typeof(LayerMask);

    /// <summary>Reads a number, flag, text, enum, vector, colour or layer mask.</summary>
    public bool ReadConstant(YamlNode node, Type type, FieldLabel label, out object? value)
    {
        // A null value with a true result is legitimate for text written as ~ or null, so callers
        // must go by the return value.
        value = null;
        if (type == typeof(string))
        {
            if (node is not YamlScalarNode s) return Fail(node, $"{label} expects text, {YamlNodes.Got(node)}");
            // "~" and "null" are no text; an empty value is empty text.
            value = YamlNodes.IsNull(node) && !string.IsNullOrEmpty(s.Value) ? null : s.Value ?? "";
            return true;
        }
        if (type == typeof(bool))
        {
            var text = YamlNodes.Scalar(node);
            if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) value = true;
            else if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) value = false;
            else return Fail(node, $"{label} expects true or false, {YamlNodes.Got(node)}");
            return true;
        }
        if (type.IsEnum) return ReadEnum(node, type, label, out value);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(node, type, label, out value);
        if (type == typeof(Vector2))
        {
            if (!ReadFloats(node, 2, label, "[x, y]", out var f)) return false;
            value = new Vector2(f[0], f[1]);
            return true;
        }
        if (type == typeof(Vector3))
        {
            if (!ReadFloats(node, 3, label, "[x, y, z]", out var f)) return false;
            value = new Vector3(f[0], f[1], f[2]);
            return true;
        }
        if (type == typeof(Vector4))
        {
            if (!ReadFloats(node, 4, label, "[x, y, z, w]", out var f)) return false;
            value = new Vector4(f[0], f[1], f[2], f[3]);
            return true;
        }
        if (type == typeof(Quaternion))
        {
            // Three angles are read, not the four components of a quaternion; a mapping with keys
            // x, y and z works as well as a list.
            if (!ReadFloats(node, 3, label, "Euler angles [x, y, z] in degrees", out var f)) return false;
            value = Quaternion.Euler(f[0], f[1], f[2]);
            return true;
        }
        if (type == typeof(Color)) return ReadColor(node, label, out value);
        if (type == typeof(LayerMask)) return ReadLayerMask(node, label, out value);
        return Fail(node, $"{label} has type {TypeNames.Of(type)}, which content cannot set");
    }

    /// <summary>
    /// Parses the text as a double first, then converts it to the field's type. Convert.ChangeType
    /// throws OverflowException for a value outside an integer type's range, such as 300 for a
    /// byte, and the catch turns that into a reported problem.
    /// </summary>
    private bool ReadNumber(YamlNode node, Type type, FieldLabel label, out object? value)
    {
        value = null;
        var integral = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        var expected = integral ? "a whole number" : "a number";
        // These three are primitive types to reflection, so they get past IsConstantType and must
        // be refused here.
        if (type == typeof(char) || type == typeof(nint) || type == typeof(nuint)) return Fail(node, $"{label} has type {TypeNames.Of(type)}, which content cannot set");
        var text = YamlNodes.IsNull(node) ? null : YamlNodes.Scalar(node)?.Trim();
        if (text is null || !TryParseNumber(text, out var d)) return Fail(node, $"{label} expects {expected}, {YamlNodes.Got(node)}");
        try
        {
            if (integral)
            {
                // 1e3 and 2.0 pass as whole numbers, while 2.5 is refused instead of being rounded
                // by Convert.
                if (d != Math.Floor(d)) return Fail(node, $"{label} expects {expected}, {YamlNodes.Got(node)}");
                // The text is parsed again as long because a double holds whole numbers exactly
                // only up to 2^53: 9007199254740993 would come out as 9007199254740992. Text that
                // long cannot parse, such as 1e3 or a ulong above long's maximum, takes the
                // double.
                value = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)
                    ? Convert.ChangeType(l, type, CultureInfo.InvariantCulture)
                    : Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
            }
            else if (type == typeof(float))
            {
                // The cast turns 1e39 into infinity, which is reported as out of float's range;
                // 1e30 survives the cast and fails the next test instead.
                if (!float.IsFinite((float)d)) return Fail(node, OutOfRange(label, "float", text));
                if (Math.Abs(d) > MaxNumber) return Fail(node, TooLarge(label, text));
                value = (float)d;
            }
            else if (type == typeof(double))
            {
                if (Math.Abs(d) > MaxNumber) return Fail(node, TooLarge(label, text));
                value = d;
            }
            else
            {
                value = (decimal)d;
            }
        }
        catch (OverflowException)
        {
            return Fail(node, OutOfRange(label, TypeNames.Of(type), text));
        }
        return true;
    }

    /// <summary>
    /// Largest float or double content may write. Far past any size, speed or distance in a scene, and
    /// small enough that sums and products of a few such values (a collider's size times its scale) stay finite.
    /// </summary>
    public const double MaxNumber = 1e6;

    private static string TooLarge(FieldLabel label, string text) =>
        $"{label} goes past ±{MaxNumber:0}, got {YamlNodes.Quote(text)}";

    private static string OutOfRange(FieldLabel label, string typeName, string text) =>
        $"{label} expects {typeName}, but {YamlNodes.Quote(text)} is out of its range";

    /// <summary>A finite number; YAML's .inf and .nan, and anything past double's range, are refused.</summary>
    private static bool TryParseNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>
    /// Reads exactly count floats from a list, or from a mapping keyed by axis. A wrong length, a
    /// missing axis or an unreadable number fails the whole value, and the problem is placed on the
    /// bad item where there is one. The shape text goes only into messages.
    /// </summary>
    private bool ReadFloats(YamlNode node, int count, FieldLabel label, string shape, out float[] values)
    {
        values = new float[count];
        var items = node switch
        {
            YamlSequenceNode seq when seq.Children.Count == count => seq.Children.ToArray(),
            YamlMappingNode map => FromAxes(map, count),
            _ => null,
        };
        if (items is null) return Fail(node, $"{label} expects {shape}, {YamlNodes.Got(node)}");
        for (var i = 0; i < count; i++)
        {
            var text = items[i] is { } item && !YamlNodes.IsNull(item) ? YamlNodes.Scalar(item) : null;
            if (text is null || !TryParseNumber(text.Trim(), out var d)) return Fail(items[i] ?? node, $"{label} expects {shape}, {YamlNodes.Got(node)}");
            if (!float.IsFinite((float)d)) return Fail(items[i]!, OutOfRange(label, "float", text));
            if (Math.Abs(d) > MaxNumber) return Fail(items[i]!, TooLarge(label, text));
            values[i] = (float)d;
        }
        return true;

        // Puts a mapping into x, y, z, w order whatever order it was written in. With the count
        // equal and each needed axis found, no other key can be present: for count 2, {x: 1, z: 2}
        // fails at y.
        static YamlNode?[]? FromAxes(YamlMappingNode map, int count)
        {
            var axes = new[] { "x", "y", "z", "w" };
            if (map.Children.Count != count) return null;
            var result = new YamlNode?[count];
            for (var i = 0; i < count; i++)
            {
                if (!map.Children.TryGetValue(new YamlScalarNode(axes[i]), out var v)) return null;
                result[i] = v;
            }
            return result;
        }
    }

    /// <summary>
    /// Reads one member name, or for a [Flags] enum several, given as a list or as text split at
    /// commas and bars. An empty list is accepted for flags and yields 0; a null node is refused
    /// for both kinds.
    /// </summary>
    private bool ReadEnum(YamlNode node, Type type, FieldLabel label, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        var parts = new List<(string text, YamlNode node)>();
        if (node is YamlScalarNode s && !YamlNodes.IsNull(node))
        {
            foreach (var p in flags ? s.Value!.Split(',', '|') : [s.Value!]) parts.Add((p.Trim(), node));
        }
        else if (node is YamlSequenceNode seq && flags)
        {
            foreach (var item in seq.Children) parts.Add((YamlNodes.Scalar(item)?.Trim() ?? "", item));
        }
        var choices = string.Join(", ", names.Take(12)) + (names.Length > 12 ? ", …" : "");
        if (parts.Count == 0 && !(flags && node is YamlSequenceNode)) return Fail(node, $"{label} expects one of {choices}, {YamlNodes.Got(node)}");
        long bits = 0;
        var unsigned = Type.GetTypeCode(Enum.GetUnderlyingType(type)) == TypeCode.UInt64;
        foreach (var (text, partNode) in parts)
        {
            // Checking the names first keeps out numeric text such as 7, which Enum.Parse would
            // accept.
            if (!names.Contains(text, StringComparer.Ordinal)) return Fail(partNode, $"{label} expects one of {choices}, got '{text}'");
            var member = Enum.Parse(type, text);
            // Flags combine by OR, so members 1 and 4 give 5. A ulong member above long's maximum
            // would overflow Convert.ToInt64, so its bits are carried over unchecked and
            // Enum.ToObject restores them.
            bits |= unsigned ? unchecked((long)Convert.ToUInt64(member, CultureInfo.InvariantCulture)) : Convert.ToInt64(member, CultureInfo.InvariantCulture);
        }
        value = Enum.ToObject(type, bits);
        return true;
    }

    private bool ReadColor(YamlNode node, FieldLabel label, out object? value)
    {
        value = null;
        const string shape = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1";
        if (node is YamlScalarNode s && !YamlNodes.IsNull(node))
        {
            if (!Color.TryParseHtml(s.Value!, out var c)) return Fail(node, $"{label} expects {shape}, {YamlNodes.Got(node)}");
            value = c;
            return true;
        }
        if (node is YamlSequenceNode seq && seq.Children.Count is 3 or 4)
        {
            if (!ReadFloats(node, seq.Children.Count, label, shape, out var f)) return false;
            value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            return true;
        }
        return Fail(node, $"{label} expects {shape}, {YamlNodes.Got(node)}");
    }

    /// <summary>
    /// Builds a 32-bit mask from one layer name or a list of them; a null node gives an empty mask.
    /// Layers 3 and 5 give 8 | 32 = 40. One unknown name fails the whole value.
    /// </summary>
    private bool ReadLayerMask(YamlNode node, FieldLabel label, out object? value)
    {
        value = null;
        var items = node switch
        {
            YamlSequenceNode seq => seq.Children.ToList(),
            YamlScalarNode when YamlNodes.IsNull(node) => [],
            YamlScalarNode => [node],
            _ => null,
        };
        if (items is null) return Fail(node, $"{label} expects layer names, {YamlNodes.Got(node)}");
        var mask = 0;
        foreach (var item in items)
        {
            var name = YamlNodes.Scalar(item);
            // A project layer with this very name takes precedence, since the special meaning
            // applies only when LayerIndex finds none. −1 sets all 32 bits, so later names change
            // nothing.
            if (name == "Everything" && _db.LayerIndex(name) < 0) mask = -1;
            else if (name == "Nothing" && _db.LayerIndex(name) < 0) continue;
            else if (name is not null && _db.LayerIndex(name) is var layer and >= 0) mask |= 1 << layer;
            else return Fail(item, $"{label}: unknown layer '{YamlNodes.Describe(item)}' (layers come from layers.yaml)");
        }
        value = new LayerMask(mask);
        return true;
    }
}
