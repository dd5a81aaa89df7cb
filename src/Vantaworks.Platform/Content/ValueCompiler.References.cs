/*
 * Compiles fields that point at something else. CompileReference reads the written form, then
 * hands over to CompileInlineAsset, ReferToObject, ReferToTemplate or ReferToAsset; the object and
 * template paths end in PickComponent, which decides what part of the target the field receives.
 * Templates and assets are fetched by normalized key through _db, after ChainTooLong has limited
 * how long a chain of files may grow. A null return means failure, whereas a reference written as
 * null becomes a ConstantValue holding null.
 */
using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>References to objects of the file, templates and data assets, and assets written in place.</summary>
internal sealed partial class ValueCompiler
{
    private ValuePlan? CompileReference(YamlNode node, Type type, FieldLabel label)
    {
        if (YamlNodes.IsNull(node))
        {
            // YAML reads an unquoted #id as a comment and leaves the value null, so without this
            // test the reference would silently become null.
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
                // Splits at the first slash: "#door/Light" gives refId door and componentName
                // Light, while "#door" leaves the component open. "#", "#/Light" and "#door/" have
                // an empty part and are refused below.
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
            // Must stand before the plain mapping case, which would report type as an unknown key.
            // The lookup works with a new node because YamlDotNet compares scalar nodes by
            // content.
            case YamlMappingNode map when map.Children.ContainsKey(new YamlScalarNode("type")):
                return CompileInlineAsset(map, type, label);
            case YamlMappingNode map:
            {
                // Only collects the keys; their combinations are checked after the loop, so the
                // order in the mapping does not matter.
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
                // Counts the targets named: {ref: a, template: B} gives 2 and {component: Light}
                // alone gives 0, and both are refused. Past this check exactly one of the three is
                // set.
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

        // Stays null when no component was named, which tells PickComponent to choose by the
        // field's type.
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
        // Reached only with assetPath set: the scalar form sets refId, and the mapping form was
        // held to exactly one kind.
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
        // The written type may be a subclass of the field's type, and its fields are the ones
        // compiled below.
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
        // The mapping holds the type key beside the asset's fields, hence "type" here where
        // CompileRecord passes null.
        return CompileFields(map, assetType, "type", label, fields) ? new InlineAssetValue(assetType, fields) : null;
    }

    /// <summary>
    /// Resolves an id among the objects of the file being compiled. _ids is null for a data asset,
    /// where no object id can be resolved.
    /// </summary>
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
        // −1 and 0 are valid picks, so failure is a null index and not a negative one.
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
        // Runs before the lookup, so a chain that is too long ends without asking for the file's
        // plan.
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
        // Problems count only once the asset is Done; before that a known type is enough to go on,
        // since the check below reads nothing else from the plan.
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
            // Stands before the error case because a template in this state may have no root yet;
            // it would then be reported as broken, not as containing itself.
            case TemplatePlan { state: CompileState.Structure }:
                Add(node, $"{context} refers to template '{name}', which contains this object: a template cannot contain itself");
                return null;
            // A template with any problem is refused whole, and its own problems are added so that
            // the cause appears beside the reference.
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
        // Goes with an index of −1. On success picked is the actual type of the chosen part; on a
        // null result it has no meaning.
        picked = typeof(GameObject);
        if (target.unresolved) return null;
        // No object or component can fill a data asset field. Without this test the search below
        // would only say that no such component exists, with no hint at the right form.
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
            // The transform has the fixed index 0, so it is answered before the component list is
            // searched.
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
        // The order decides what a broad field type gets: the object if it fits, then the
        // transform, then the first matching component. A field of type Component therefore gets
        // the transform, index 0, even when other components would fit.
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
        // The shift by one leaves 0 to the transform: a match at list position 2 returns 3.
        return index + 1;
    }
}
