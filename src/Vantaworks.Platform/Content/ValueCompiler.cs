/*
 * Matches YAML nodes to C# types without building the final objects. Compile picks a route from
 * the type alone; CompileFields walks a mapping, looks each key up among the serialized fields,
 * sends its value through Compile, and checks required fields in two passes: written ones as they
 * come, left-out ones at the end. Messages go to the shared problem sink, while null or false
 * tells the caller that the result is incomplete.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>
/// Checks field values of one file against their C# types and turns them into value plans.
/// Every problem is reported; a value with a problem yields null.
/// </summary>
internal sealed partial class ValueCompiler
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly ContentDatabase _db;
    private readonly YamlFile _file;
    private readonly Dictionary<string, ObjectPlan>? _ids;
    private ProblemSink _problems;

    /// <param name="ids">The objects of the file by id; null for data assets, which cannot refer to scene objects.</param>
    public ValueCompiler(ContentDatabase db, ProblemSink problems, YamlFile file, Dictionary<string, ObjectPlan>? ids)
    {
        _db = db;
        _problems = problems;
        _file = file;
        _ids = ids;
    }

    /// <summary>
    /// The order of the tests decides the route, since the first match wins. Null means failure; a
    /// valid null value comes back as a ConstantValue holding null, so callers must not confuse the
    /// two.
    /// </summary>
    public ValuePlan? Compile(YamlNode node, Type type, FieldLabel label)
    {
        // Nullable types are unwrapped first, so for an int? field "~" gives a null constant and
        // "5" is compiled as a plain int.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return YamlNodes.IsNull(node) ? new ConstantValue(null) : Compile(node, underlying, label);
        }
        if (typeof(SceneEventBase).IsAssignableFrom(type)) return CompileEvent(node, type, label);
        // An interface counts as a reference only when ElementType finds no element type for it;
        // otherwise it goes on to the list branch below.
        if (typeof(EngineObject).IsAssignableFrom(type) || (type.IsInterface && ElementType(type) is null)) return CompileReference(node, type, label);
        if (ElementType(type) is { } element) return CompileList(node, type, element, label);
        if (IsConstantType(type)) return ReadConstant(node, type, label, out var value) ? new ConstantValue(value) : null;
        if (IsRecord(type)) return CompileRecord(node, type, label);
        Add(node, $"{label} has type {TypeNames.Of(type)}, which content cannot set");
        return null;
    }

    /// <summary>Compiles the fields written in <paramref name="map"/> (all keys but <paramref name="skipKey"/>) into <paramref name="into"/>.</summary>
    /// <param name="checkRequired">False for a template instance's override, whose template has the fields already.</param>
    public bool CompileFields(YamlMappingNode map, Type type, string? skipKey, FieldLabel? parent, List<FieldPlan> into, bool checkRequired = true)
    {
        // A bad field clears this flag but does not end the loop, so later fields are still
        // checked. On false, the target list may already hold the fields that compiled.
        var ok = true;
        // The list may arrive with entries from elsewhere; only those from this index on count as
        // written by this mapping.
        var from = into.Count;
        foreach (var (keyNode, valueNode) in map.Children)
        {
            var key = YamlNodes.Scalar(keyNode);
            if (key is null)
            {
                Add(keyNode, $"a field name is text, got {YamlNodes.Describe(keyNode)}");
                ok = false;
                continue;
            }
            if (key == skipKey) continue;
            var label = parent?.Member(key) ?? new FieldLabel(key, TypeNames.Of(type));
            var field = SerializedFields.Find(type, key);
            if (field is null)
            {
                Add(keyNode, UnknownField(type, key, label));
                ok = false;
                continue;
            }
            var value = Compile(valueNode, field.FieldType, label);
            if (value is null) ok = false;
            else if (!CheckRequired(field, value, valueNode, label)) ok = false;
            else into.Add(new FieldPlan(field, value));
        }
        // Turning this check off skips only absent fields; a required field written as empty still
        // fails in CheckRequired.
        if (checkRequired && !ReportMissing(map, type, parent, into, from)) ok = false;
        return ok;
    }

    /// <summary>A required field that is written must hold something, and match its pattern.</summary>
    private bool CheckRequired(FieldInfo field, ValuePlan value, YamlNode node, FieldLabel label)
    {
        if (RequiredAttribute.On(field) is not { } required) return true;
        if (IsEmpty(value)) return Fail(node, $"{label} is required{Shape(required)}, {YamlNodes.Got(node)}");
        // The group keeps alternatives inside both anchors: for pattern "a|b", a bare "^a|b$"
        // would accept "ax". Only string constants are matched.
        if (required.pattern is { } pattern && value is ConstantValue { value: string text }
            && !System.Text.RegularExpressions.Regex.IsMatch(text, $"^(?:{pattern})$", System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromSeconds(1)))
            return Fail(node, $"{label} expects{Shape(required)}, {YamlNodes.Got(node)}");
        return true;
    }

    /// <summary>Reports the required fields of <paramref name="type"/> that <paramref name="map"/> leaves out.</summary>
    private bool ReportMissing(YamlMappingNode map, Type type, FieldLabel? parent, List<FieldPlan> into, int from)
    {
        var ok = true;
        foreach (var field in SerializedFields.Of(type))
        {
            if (RequiredAttribute.On(field) is not { } required) continue;
            var written = false;
            for (var i = from; i < into.Count && !written; i++) written = into[i].field == field;
            // A key that is present but failed to compile has its own message already, so it is
            // not also reported as missing.
            if (written || HasKey(map, field.Name)) continue;
            var label = parent?.Member(field.Name) ?? new FieldLabel(field.Name, TypeNames.Of(type));
            Add(map, $"{label} is required{Shape(required)}, but it is missing");
            ok = false;
        }
        return ok;
    }

    /// <summary>
    /// Mapping keys are nodes, so the name is wrapped in a scalar node and found by node equality.
    /// </summary>
    private static bool HasKey(YamlMappingNode map, string key) => map.Children.ContainsKey(new YamlScalarNode(key));

    /// <summary>
    /// Zero, false and records count as filled; only null, zero-length text and a list without
    /// items are empty.
    /// </summary>
    private static bool IsEmpty(ValuePlan value) => value switch
    {
        ConstantValue { value: null } => true,
        ConstantValue { value: string text } => text.Length == 0,
        ListValue list => list.count == 0,
        _ => false,
    };

    private static string Shape(RequiredAttribute required) => required.shape is null ? "" : $" ({required.shape})";

    private static string UnknownField(Type type, string key, FieldLabel label)
    {
        // Reflection on a derived type does not return private fields of its bases, so each level
        // is searched by itself. A hit means the field exists but is not open to content, which
        // deserves a clearer message than a spelling hint.
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.GetField(key, AnyInstance | BindingFlags.DeclaredOnly) is not null)
                return $"{label} is not a designer field (it must be public or [SerializeField], and not readonly)";
        }
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var f in SerializedFields.Of(type))
        {
            var d = Distance(f.Name, key);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = f.Name;
            }
        }
        // The allowed distance grows with the key: 2 up to 8 letters, 4 at 12. "sped" is 1 away
        // from "speed", so it gets the hint. On a tie the earlier field wins.
        var hint = best is not null && bestDistance <= Math.Max(2, key.Length / 3) ? $" (did you mean '{best}'?)" : "";
        return $"unknown {label}{hint}";
    }

    /// <summary>
    /// Case-sensitive edit distance counting insertions, deletions and substitutions, with just two
    /// rows of the table in memory.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) prev[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        // The swap leaves the last finished row in prev; if a is empty, that is the starting row,
        // giving b.Length.
        return prev[b.Length];
    }

    private void Add(YamlNode? node, string message) => _problems.Add(node, message);

    /// <summary>
    /// Returns false so that a check can report and give up in one statement.
    /// </summary>
    private bool Fail(YamlNode node, string message)
    {
        _problems.Add(node, message);
        return false;
    }
}
