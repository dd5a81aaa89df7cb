using System.Collections;
using System.Globalization;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>
/// Checks field values of one file against their C# types and turns them into value plans.
/// Every problem is reported; a value with a problem yields null.
/// </summary>
internal sealed class ValueCompiler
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

    public ValuePlan? Compile(YamlNode node, Type type, FieldLabel label)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return YamlNodes.IsNull(node) ? new ConstantValue(null) : Compile(node, underlying, label);
        }
        if (typeof(SceneEventBase).IsAssignableFrom(type)) return CompileEvent(node, type, label);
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
        var ok = true;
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
        if (checkRequired && !ReportMissing(map, type, parent, into, from)) ok = false;
        return ok;
    }

    /// <summary>A required field that is written must hold something, and match its pattern.</summary>
    private bool CheckRequired(FieldInfo field, ValuePlan value, YamlNode node, FieldLabel label)
    {
        if (field.GetCustomAttribute<RequiredAttribute>() is not { } required) return true;
        if (IsEmpty(value)) return Fail(node, $"{label} is required{Shape(required)}, {YamlNodes.Got(node)}");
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
            if (field.GetCustomAttribute<RequiredAttribute>() is not { } required) continue;
            var written = false;
            for (var i = from; i < into.Count && !written; i++) written = into[i].field == field;
            if (written || HasKey(map, field.Name)) continue;
            var label = parent?.Member(field.Name) ?? new FieldLabel(field.Name, TypeNames.Of(type));
            Add(map, $"{label} is required{Shape(required)}, but it is missing");
            ok = false;
        }
        return ok;
    }

    private static bool HasKey(YamlMappingNode map, string key) => map.Children.ContainsKey(new YamlScalarNode(key));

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
        var hint = best is not null && bestDistance <= Math.Max(2, key.Length / 3) ? $" (did you mean '{best}'?)" : "";
        return $"unknown {label}{hint}";
    }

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
        return prev[b.Length];
    }

    // ---- constants ----

    private static bool IsConstantType(Type type) =>
        type.IsPrimitive || type == typeof(string) || type == typeof(decimal) || type.IsEnum
        || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
        || type == typeof(Color) || type == typeof(LayerMask);

    /// <summary>Reads a number, flag, text, enum, vector, colour or layer mask.</summary>
    public bool ReadConstant(YamlNode node, Type type, FieldLabel label, out object? value)
    {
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
            if (!ReadFloats(node, 3, label, "Euler angles [x, y, z] in degrees", out var f)) return false;
            value = Quaternion.Euler(f[0], f[1], f[2]);
            return true;
        }
        if (type == typeof(Color)) return ReadColor(node, label, out value);
        if (type == typeof(LayerMask)) return ReadLayerMask(node, label, out value);
        return Fail(node, $"{label} has type {TypeNames.Of(type)}, which content cannot set");
    }

    private bool ReadNumber(YamlNode node, Type type, FieldLabel label, out object? value)
    {
        value = null;
        var integral = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        var expected = integral ? "a whole number" : "a number";
        if (type == typeof(char) || type == typeof(nint) || type == typeof(nuint)) return Fail(node, $"{label} has type {TypeNames.Of(type)}, which content cannot set");
        var text = YamlNodes.IsNull(node) ? null : YamlNodes.Scalar(node)?.Trim();
        if (text is null || !TryParseNumber(text, out var d)) return Fail(node, $"{label} expects {expected}, {YamlNodes.Got(node)}");
        try
        {
            if (integral)
            {
                if (d != Math.Floor(d)) return Fail(node, $"{label} expects {expected}, {YamlNodes.Got(node)}");
                value = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)
                    ? Convert.ChangeType(l, type, CultureInfo.InvariantCulture)
                    : Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
            }
            else if (type == typeof(float))
            {
                if (!float.IsFinite((float)d)) return Fail(node, OutOfRange(label, "float", text));
                value = (float)d;
            }
            else if (type == typeof(double))
            {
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

    private static string OutOfRange(FieldLabel label, string typeName, string text) =>
        $"{label} expects {typeName}, but {YamlNodes.Quote(text)} is out of its range";

    /// <summary>A finite number; YAML's .inf and .nan, and anything past double's range, are refused.</summary>
    private static bool TryParseNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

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
            values[i] = (float)d;
        }
        return true;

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
            if (!names.Contains(text, StringComparer.Ordinal)) return Fail(partNode, $"{label} expects one of {choices}, got '{text}'");
            var member = Enum.Parse(type, text);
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
            if (name == "Everything" && _db.LayerIndex(name) < 0) mask = -1;
            else if (name == "Nothing" && _db.LayerIndex(name) < 0) continue;
            else if (name is not null && _db.LayerIndex(name) is var layer and >= 0) mask |= 1 << layer;
            else return Fail(item, $"{label}: unknown layer '{YamlNodes.Describe(item)}' (layers come from layers.yaml)");
        }
        value = new LayerMask(mask);
        return true;
    }

    // ---- lists and records ----

    /// <summary>The element type of an array, a List&lt;T&gt; or a list interface; null for anything else.</summary>
    private static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
            || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    private ValuePlan? CompileList(YamlNode node, Type type, Type element, FieldLabel label)
    {
        if (YamlNodes.IsNull(node)) return new ListValue(element, type.IsArray, []);
        if (node is not YamlSequenceNode seq)
        {
            Add(node, $"{label} expects a list, {YamlNodes.Got(node)}");
            return null;
        }
        var items = new ValuePlan[seq.Children.Count];
        var ok = true;
        for (var i = 0; i < items.Length; i++)
        {
            var item = Compile(seq.Children[i], element, label.Item(i));
            if (item is null) ok = false;
            else items[i] = item;
        }
        return ok ? new ListValue(element, type.IsArray, items) : null;
    }

    private static bool IsRecord(Type type)
    {
        if (type == typeof(object) || type.IsAbstract || type.IsInterface || type.IsPointer || type.IsByRef) return false;
        if (typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type)) return false;
        if (type.IsValueType) return !type.IsPrimitive && !type.IsEnum;
        return type.GetConstructor(Type.EmptyTypes) is not null;
    }

    private ValuePlan? CompileRecord(YamlNode node, Type type, FieldLabel label)
    {
        var fields = new List<FieldPlan>();
        if (YamlNodes.IsNull(node)) return new RecordValue(type, fields);
        if (node is not YamlMappingNode map)
        {
            Add(node, $"{label} expects a mapping of the fields of {TypeNames.Of(type)}, {YamlNodes.Got(node)}");
            return null;
        }
        return CompileFields(map, type, null, label, fields) ? new RecordValue(type, fields) : null;
    }

    // ---- references ----

    private ValuePlan? CompileReference(YamlNode node, Type type, FieldLabel label)
    {
        if (YamlNodes.IsNull(node))
        {
            if (node is YamlScalarNode && _file.HasCommentAfter(node))
            {
                Add(node, $"{label}: an unquoted '#' starts a comment; write the reference in quotes (\"#id\")");
                return null;
            }
            return new ConstantValue(null);
        }
        string? refId = null, templateName = null, assetPath = null, componentName = null;
        YamlNode? componentNode = null;
        switch (node)
        {
            case YamlScalarNode s:
            {
                var text = s.Value!;
                if (!text.StartsWith('#'))
                {
                    Add(node, $"{label} expects a reference ({{ref: id}}, \"#id\", {{template: Name}}, {{asset: path}} or an asset in place {{type: ClassName, …}}), got '{text}'");
                    return null;
                }
                var slash = text.IndexOf('/');
                refId = slash < 0 ? text[1..] : text[1..slash];
                if (slash >= 0)
                {
                    componentName = text[(slash + 1)..];
                    componentNode = node;
                }
                if (refId.Length == 0 || componentName is { Length: 0 })
                {
                    Add(node, $"{label} expects \"#id\" or \"#id/ComponentType\", got '{text}'");
                    return null;
                }
                break;
            }
            case YamlMappingNode map when map.Children.ContainsKey(new YamlScalarNode("type")):
                return CompileInlineAsset(map, type, label);
            case YamlMappingNode map:
            {
                foreach (var (k, v) in map.Children)
                {
                    var key = YamlNodes.Scalar(k);
                    var value = YamlNodes.IsNull(v) ? null : YamlNodes.Scalar(v);
                    if (key is not ("ref" or "template" or "asset" or "component"))
                    {
                        Add(k, $"{label}: unknown key '{YamlNodes.Describe(k)}' in a reference (expected ref, template, asset or component)");
                        return null;
                    }
                    if (string.IsNullOrEmpty(value))
                    {
                        Add(v, $"{label}: '{key}' expects a name, {YamlNodes.Got(v)}");
                        return null;
                    }
                    switch (key)
                    {
                        case "ref": refId = value; break;
                        case "template": templateName = value; break;
                        case "asset": assetPath = value; break;
                        default:
                            componentName = value;
                            componentNode = v;
                            break;
                    }
                }
                var kinds = (refId is null ? 0 : 1) + (templateName is null ? 0 : 1) + (assetPath is null ? 0 : 1);
                if (kinds != 1)
                {
                    Add(node, $"{label} expects a reference with one of ref, template or asset");
                    return null;
                }
                if (assetPath is not null && componentName is not null)
                {
                    Add(componentNode, $"{label}: a data asset has no components");
                    return null;
                }
                break;
            }
            default:
                Add(node, $"{label} expects a reference ({{ref: id}}, \"#id\", {{template: Name}} or {{asset: path}}), got a list");
                return null;
        }

        Type? componentType = null;
        if (componentName is not null)
        {
            componentType = ContentTypes.Find(componentName, typeof(Component), out var error);
            if (componentType is null)
            {
                Add(componentNode, $"{label}: {error}");
                return null;
            }
        }
        if (refId is not null) return ReferToObject(node, refId, componentType, type, label);
        if (templateName is not null) return ReferToTemplate(node, templateName, componentType, type, label);
        return ReferToAsset(node, assetPath!, type, label);
    }

    /// <summary>A data asset written in place: {type: Material, _color: "#FF0000"}.</summary>
    private ValuePlan? CompileInlineAsset(YamlMappingNode map, Type fieldType, FieldLabel label)
    {
        var typeNode = map.Children[new YamlScalarNode("type")];
        var typeName = YamlNodes.IsNull(typeNode) ? null : YamlNodes.Scalar(typeNode);
        var error = "";
        var assetType = string.IsNullOrEmpty(typeName) ? null : ContentTypes.Find(typeName, typeof(DataAsset), out error);
        if (assetType is null)
        {
            Add(typeNode, string.IsNullOrEmpty(typeName) ? $"{label}: 'type' expects a data asset type, {YamlNodes.Got(typeNode)}" : $"{label}: {error}");
            return null;
        }
        if (!fieldType.IsAssignableFrom(assetType))
        {
            Add(typeNode, $"{label} expects {TypeNames.Of(fieldType)}, but {TypeNames.Of(assetType)} is not one");
            return null;
        }
        if (assetType.IsAbstract || assetType.GetConstructor(AnyInstance, Type.EmptyTypes) is null)
        {
            Add(typeNode, $"{label}: data asset type '{typeName}' cannot be created (it is abstract or has no parameterless constructor)");
            return null;
        }
        var fields = new List<FieldPlan>();
        return CompileFields(map, assetType, "type", label, fields) ? new InlineAssetValue(assetType, fields) : null;
    }

    private ValuePlan? ReferToObject(YamlNode node, string id, Type? componentType, Type fieldType, FieldLabel label)
    {
        if (_ids is null)
        {
            Add(node, $"{label} refers to object '{id}', but data assets cannot refer to scene objects");
            return null;
        }
        if (!_ids.TryGetValue(id, out var target))
        {
            Add(node, $"{label} refers to '{id}', which is not an object id in this file");
            return null;
        }
        var index = PickComponent(node, target, componentType, fieldType, label, $"'{id}'", out var picked);
        return index is null ? null : new ObjectRefValue(target, index.Value, picked);
    }

    private ValuePlan? ReferToTemplate(YamlNode node, string name, Type? componentType, Type fieldType, FieldLabel label)
    {
        var template = ResolveTemplate(name, node, label.ToString());
        if (template?.root is null) return null;
        var index = PickComponent(node, template.root, componentType, fieldType, label, $"template '{name}'", out var picked);
        return index is null ? null : new TemplateRefValue(template, index.Value, picked);
    }

    private ValuePlan? ReferToAsset(YamlNode node, string path, Type fieldType, FieldLabel label)
    {
        var key = ContentDatabase.NormalizeKey(path);
        if (ChainTooLong(key, node, label.ToString())) return null;
        var plan = _db.FilePlanByKey(key);
        if (plan is null)
        {
            Add(node, $"{label} refers to asset '{key}', which does not exist (no {key}.yaml)");
            return null;
        }
        if (plan is not AssetPlan asset)
        {
            Add(node, $"{label} refers to '{key}', which is a template, not a data asset (write {{template: …}})");
            return null;
        }
        if (asset.type is null || (asset.problems.Count > 0 && asset.state == CompileState.Done))
        {
            Add(node, $"{label} refers to asset '{key}', which has errors");
            _problems.AddForeign(asset.problems);
            return null;
        }
        if (!fieldType.IsAssignableFrom(asset.type))
        {
            Add(node, $"{label} expects {TypeNames.Of(fieldType)}, but asset '{key}' is a {TypeNames.Of(asset.type)}");
            return null;
        }
        return new AssetRefValue(asset);
    }

    /// <summary>Finds a template for an instance or a reference, reporting a missing, self-containing or broken one.</summary>
    public TemplatePlan? ResolveTemplate(string name, YamlNode node, string context)
    {
        var key = ContentDatabase.NormalizeKey("templates/" + name);
        if (ChainTooLong(key, node, context)) return null;
        var plan = _db.FilePlanByKey(key);
        switch (plan)
        {
            case null:
                Add(node, $"{context} refers to template '{name}', which does not exist (no {key}.yaml)");
                return null;
            case not TemplatePlan:
                Add(node, $"{context} refers to '{key}', which is a data asset, not a template");
                return null;
            case TemplatePlan { state: CompileState.Structure }:
                Add(node, $"{context} refers to template '{name}', which contains this object: a template cannot contain itself");
                return null;
            case TemplatePlan t when t.root is null || t.problems.Count > 0:
                Add(node, $"{context} refers to template '{name}', which has errors");
                _problems.AddForeign(t.problems);
                return null;
            default:
                return (TemplatePlan)plan;
        }
    }

    private bool ChainTooLong(string key, YamlNode node, string context)
    {
        if (!_db.ChainTooLong(key)) return false;
        Add(node, $"{context} refers to {YamlNodes.Quote(key)} through more than {ContentDatabase.MaxFileChain} templates and assets in a chain");
        return true;
    }

    /// <summary>
    /// Which part of <paramref name="target"/> a field of <paramref name="fieldType"/> gets: −1 the
    /// object, 0 its transform, else 1 + the index of the first matching component.
    /// </summary>
    private int? PickComponent(YamlNode node, ObjectPlan target, Type? explicitType, Type fieldType, FieldLabel label, string who, out Type picked)
    {
        picked = typeof(GameObject);
        if (target.unresolved) return null;
        if (typeof(DataAsset).IsAssignableFrom(fieldType))
        {
            Add(node, $"{label} expects a data asset ({{asset: path}}), got a reference to {who}");
            return null;
        }
        var effective = target.effectiveComponents;
        if (explicitType is not null)
        {
            if (!fieldType.IsAssignableFrom(explicitType))
            {
                Add(node, $"{label} expects {TypeNames.Of(fieldType)}, but {TypeNames.Of(explicitType)} is not one");
                return null;
            }
            picked = explicitType;
            if (explicitType == typeof(Transform)) return 0;
            var i = effective.FindIndex(explicitType.IsAssignableFrom);
            if (i < 0)
            {
                Add(node, $"{label} refers to {TypeNames.Of(explicitType)} on {who}, which has none");
                return null;
            }
            picked = effective[i];
            return i + 1;
        }
        if (fieldType.IsAssignableFrom(typeof(GameObject))) return -1;
        picked = typeof(Transform);
        if (fieldType.IsAssignableFrom(typeof(Transform))) return 0;
        var index = effective.FindIndex(fieldType.IsAssignableFrom);
        if (index < 0)
        {
            Add(node, $"{label} expects {TypeNames.Of(fieldType)}, but {who} has no such component");
            return null;
        }
        picked = effective[index];
        return index + 1;
    }

    // ---- designer-bound events ----

    private static Type? EventArgumentType(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SceneEvent<>)) return t.GetGenericArguments()[0];
        }
        return null;
    }

    private ValuePlan? CompileEvent(YamlNode node, Type type, FieldLabel label)
    {
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            Add(node, $"{label} has event type {TypeNames.Of(type)}, which content cannot create (it needs a public parameterless constructor)");
            return null;
        }
        var calls = new List<BoundCallPlan>();
        if (YamlNodes.IsNull(node)) return new EventValue(type, calls);
        if (node is not YamlSequenceNode seq)
        {
            Add(node, $"{label} expects a list of bound calls ({{target: id, method: Name}}), {YamlNodes.Got(node)}");
            return null;
        }
        var argumentType = EventArgumentType(type);
        var ok = true;
        for (var i = 0; i < seq.Children.Count; i++)
        {
            var call = CompileCall(seq.Children[i], argumentType, label.Item(i));
            if (call is null) ok = false;
            else calls.Add(call);
        }
        return ok ? new EventValue(type, calls) : null;
    }

    private BoundCallPlan? CompileCall(YamlNode node, Type? eventArgument, FieldLabel label)
    {
        if (node is not YamlMappingNode map)
        {
            Add(node, $"{label} expects a bound call {{target: id, method: Name}}, {YamlNodes.Got(node)}");
            return null;
        }
        YamlNode? targetNode = null, componentNode = null, methodNode = null, argumentNode = null;
        foreach (var (k, v) in map.Children)
        {
            switch (YamlNodes.Scalar(k))
            {
                case "target": targetNode = v; break;
                case "component": componentNode = v; break;
                case "method": methodNode = v; break;
                case "argument": argumentNode = v; break;
                default:
                    Add(k, $"{label}: unknown key '{YamlNodes.Describe(k)}' in a bound call (expected target, component, method or argument)");
                    return null;
            }
        }
        var targetId = targetNode is null || YamlNodes.IsNull(targetNode) ? null : YamlNodes.Scalar(targetNode)?.TrimStart('#');
        var methodName = methodNode is null || YamlNodes.IsNull(methodNode) ? null : YamlNodes.Scalar(methodNode);
        if (string.IsNullOrEmpty(targetId))
        {
            Add(targetNode ?? node, $"{label}: a bound call needs 'target: id'");
            return null;
        }
        if (string.IsNullOrEmpty(methodName))
        {
            Add(methodNode ?? node, $"{label}: a bound call needs 'method: Name'");
            return null;
        }
        if (_ids is null)
        {
            Add(targetNode, $"{label}: data assets cannot bind events to scene objects");
            return null;
        }
        if (!_ids.TryGetValue(targetId, out var target))
        {
            Add(targetNode, $"{label} binds to '{targetId}', which is not an object id in this file");
            return null;
        }

        var index = -1;
        var targetType = typeof(GameObject);
        if (componentNode is not null)
        {
            var componentName = YamlNodes.Scalar(componentNode) ?? "";
            var type = ContentTypes.Find(componentName, typeof(Component), out var error);
            if (type is null)
            {
                Add(componentNode, $"{label}: {error}");
                return null;
            }
            if (target.unresolved) return null;
            if (type == typeof(Transform))
            {
                index = 0;
                targetType = type;
            }
            else
            {
                var i = target.effectiveComponents.FindIndex(type.IsAssignableFrom);
                if (i < 0)
                {
                    Add(componentNode, $"{label} binds to {TypeNames.Of(type)} on '{targetId}', which has none");
                    return null;
                }
                index = i + 1;
                targetType = target.effectiveComponents[i];
            }
        }

        if (argumentNode is null)
        {
            if (eventArgument is not null && BoundCall.FindMethod(targetType, methodName, eventArgument) is not null)
                return new BoundCallPlan(target, index, methodName, BoundArgument.Dynamic, null);
            if (BoundCall.FindMethod(targetType, methodName, null) is not null)
                return new BoundCallPlan(target, index, methodName, BoundArgument.None, null);
            var taking = eventArgument is null ? "" : $" or taking {TypeNames.Of(eventArgument)}";
            Add(methodNode, $"{label} binds '{methodName}' on '{targetId}', but {TypeNames.Of(targetType)} has no public method '{methodName}' without parameters{taking}");
            return null;
        }

        var candidates = ParameterTypes(targetType, methodName);
        if (candidates.Count == 0)
        {
            Add(methodNode, $"{label} binds '{methodName}' on '{targetId}', but {TypeNames.Of(targetType)} has no public method '{methodName}' taking an argument");
            return null;
        }
        List<string>? firstProblems = null;
        foreach (var parameterType in candidates)
        {
            var trial = new ProblemSink(_problems.path) { lineCount = _problems.lineCount };
            var saved = _problems;
            _problems = trial;
            ValuePlan? argument;
            try
            {
                argument = Compile(argumentNode, parameterType, label.Member("argument"));
            }
            finally
            {
                _problems = saved;
            }
            if (argument is not null && trial.count == 0
                && BoundCall.FindMethod(targetType, methodName, argument.valueType ?? typeof(EngineObject)) is not null)
                return new BoundCallPlan(target, index, methodName, BoundArgument.Fixed, argument);
            firstProblems ??= trial.lines;
        }
        if (firstProblems is { Count: > 0 }) _problems.AddForeign(firstProblems);
        else Add(argumentNode, $"{label} binds '{methodName}' on '{targetId}', but no public method '{methodName}' of {TypeNames.Of(targetType)} takes '{YamlNodes.Describe(argumentNode)}'");
        return null;
    }

    /// <summary>Parameter types of the one-parameter public methods (and property setters) by that name.</summary>
    private static List<Type> ParameterTypes(Type targetType, string methodName)
    {
        var result = new List<Type>();
        foreach (var m in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != methodName || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && !result.Contains(ps[0].ParameterType)) result.Add(ps[0].ParameterType);
        }
        var p = targetType.GetProperty(methodName, BindingFlags.Instance | BindingFlags.Public);
        if (p?.SetMethod is { IsPublic: true } && !result.Contains(p.PropertyType)) result.Add(p.PropertyType);
        return result;
    }

    private void Add(YamlNode? node, string message) => _problems.Add(node, message);

    private bool Fail(YamlNode node, string message)
    {
        _problems.Add(node, message);
        return false;
    }
}
