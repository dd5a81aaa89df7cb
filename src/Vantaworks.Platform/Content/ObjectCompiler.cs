/*
 * Turns the YAML of one scene or template file into ObjectPlan trees, reporting mistakes to the
 * ProblemSink and reading on, so one run can show several. ReadObject goes down through
 * ReadChildren, records ids in _ids and queues accepted components in _pending. Call it for the
 * top-level objects first, then CompileFields once, which passes the queue to the ValueCompiler
 * sharing _ids. Nesting is bounded twice: by objectDepth on the way down and by height on the way
 * back up.
 */
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>
/// Checks the object trees of a scene or template file. The structure (ids, components, children,
/// template instances) is read first, so that field references may point anywhere in the file;
/// then <see cref="CompileFields"/> checks every component field.
/// </summary>
internal sealed class ObjectCompiler
{
    /// <summary>Deepest nesting of objects (children and templates together); no scene comes near it, the stack would.</summary>
    public const int MaxObjectDepth = 100;

    /// <summary>Largest scale content may set: a collider's size times it stays within what the physics can place.</summary>
    public const float MaxScale = 1e3f;

    /// <summary>
    /// Serves only as message text; the switch in ReadObject decides what is accepted, so a new key
    /// has to go in both.
    /// </summary>
    private const string ObjectKeys = "id, name, tag, layer, active, position, rotation, scale, template, components, children";

    private readonly ContentDatabase _db;
    private readonly ProblemSink _problems;
    /// <summary>
    /// Ordinal, so 'Door' and 'door' are two ids. The same dictionary is handed to _values, which
    /// therefore sees ids added after construction.
    /// </summary>
    private readonly Dictionary<string, ObjectPlan> _ids = new(StringComparer.Ordinal);
    private readonly List<ComponentPlan> _pending = new();
    private readonly ValueCompiler _values;

    public ObjectCompiler(ContentDatabase db, ProblemSink problems, YamlFile file)
    {
        _db = db;
        _problems = problems;
        _values = new ValueCompiler(db, problems, file, _ids);
    }

    /// <param name="defaultName">The name when none is written (a template's file name); else the id.</param>
    public ObjectPlan? ReadObject(YamlNode node, string? defaultName)
    {
        if (node is not YamlMappingNode map)
        {
            _problems.Add(node, $"an object is a mapping ({ObjectKeys}), {YamlNodes.Got(node)}");
            return null;
        }
        // Objects 1 to 100 of a chain enter with counts 0 to 99, and the next is refused before
        // the recursion goes deeper. The count sits on the database, so another compiler working
        // on the same database adds to it too.
        if (_db.objectDepth >= MaxObjectDepth)
        {
            _problems.Add(node, $"objects nest more than {MaxObjectDepth} deep (children and templates together)");
            return null;
        }
        _db.objectDepth++;
        try
        {
            return ReadObject(map, defaultName);
        }
        finally
        {
            // Runs on an exception as well; a count left raised would take depth away from objects
            // read later with this database.
            _db.objectDepth--;
        }
    }

    private ObjectPlan ReadObject(YamlMappingNode map, string? defaultName)
    {
        var node = map;
        var plan = new ObjectPlan(node) { hint = defaultName };
        // The id, template and name are taken ahead of the loop, wherever they stand in the
        // mapping. ReadComponents needs plan.template to be set already, or entries meant as
        // overrides would be taken for additions.
        if (Get(map, "id") is { } idNode) ReadId(idNode, plan);
        if (Get(map, "template") is { } templateNode)
        {
            var name = YamlNodes.IsNull(templateNode) ? null : YamlNodes.Scalar(templateNode);
            plan.hint ??= name;
            if (string.IsNullOrEmpty(name)) _problems.Add(templateNode, $"{plan.label}: 'template' expects a template name, {YamlNodes.Got(templateNode)}");
            else plan.template = _values.ResolveTemplate(name, templateNode, plan.label);
            // Marks a missing or failed template, so that the naming step below does not give the
            // instance a default name as if it were a plain object.
            plan.unresolved = plan.template is null;
        }
        // A name read as null becomes an empty string, so it counts as written and the ??= below
        // leaves it alone. When the key is absent, a template instance keeps a null name.
        if (Get(map, "name") is { } nameNode && _values.ReadConstant(nameNode, typeof(string), new FieldLabel("name", plan.label), out var objectName))
            plan.name = (string?)objectName ?? "";

        foreach (var (keyNode, value) in map.Children)
        {
            var key = YamlNodes.Scalar(keyNode);
            var label = new FieldLabel(key ?? "", plan.label);
            switch (key)
            {
                case "id" or "template" or "name":
                    break;
                case "tag":
                    ReadTag(value, plan);
                    break;
                case "layer":
                    ReadLayer(value, plan);
                    break;
                case "active":
                    if (_values.ReadConstant(value, typeof(bool), label, out var active)) plan.active = (bool)active!;
                    break;
                case "position":
                    if (_values.ReadConstant(value, typeof(Vector3), label, out var position)) plan.position = (Vector3)position!;
                    break;
                case "rotation":
                    if (_values.ReadConstant(value, typeof(Quaternion), label, out var rotation)) plan.rotation = (Quaternion)rotation!;
                    break;
                case "scale":
                    ReadScale(value, plan, label);
                    break;
                case "components":
                    ReadComponents(value, plan);
                    break;
                case "children":
                    ReadChildren(value, plan);
                    break;
                default:
                    _problems.Add(keyNode, $"{plan.label}: unknown key '{YamlNodes.Describe(keyNode)}' (an object has {ObjectKeys})");
                    break;
            }
        }

        if (plan.template is { root: { } root })
        {
            plan.height = Math.Max(plan.height, root.height);
            // The template's components go first and keep their indexes, which overrideIndex
            // refers to; entries that override nothing follow. A template with [Door, Lamp] and
            // entries Door and Timer gives [Door, Lamp, Timer]. Adding the override as well would
            // list Door twice and upset matching in a template built on this one.
            plan.effectiveComponents.AddRange(root.effectiveComponents);
            foreach (var c in plan.components)
            {
                if (c.overrideIndex < 0) plan.effectiveComponents.Add(c.type);
            }
        }
        else
        {
            // Children are read with a null defaultName, so an unnamed child with id 'lamp' is
            // called lamp, and one without an id is called GameObject.
            if (!plan.unresolved) plan.name ??= defaultName ?? plan.id ?? "GameObject";
            foreach (var c in plan.components) plan.effectiveComponents.Add(c.type);
        }
        return plan;
    }

    /// <summary>Second pass: checks every component field now that every object of the file is known.</summary>
    public void CompileFields()
    {
        // Run after the last ReadObject, or references to objects not yet read would find no id.
        // The queue is not emptied, so a second call would check the same components again.
        // Overrides skip the required-field check, so they can list just the fields they change.
        foreach (var component in _pending) _values.CompileFields(component.node, component.type, "type", null, component.fields, checkRequired: component.overrideIndex < 0);
    }

    /// <summary>
    /// Scalar nodes compare by content, so a newly made key finds the one parsed from the file.
    /// </summary>
    private static YamlNode? Get(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

    private void ReadId(YamlNode node, ObjectPlan plan)
    {
        var id = YamlNodes.IsNull(node) ? null : YamlNodes.Scalar(node);
        if (string.IsNullOrWhiteSpace(id) || id.StartsWith('#') || id.Contains('/'))
        {
            _problems.Add(node, $"'id' expects a name without '#' or '/', {YamlNodes.Got(node)}");
            return;
        }
        // The first holder keeps a repeated id. The later object stays in the tree without one, so
        // an id has a single target.
        if (_ids.TryGetValue(id, out var first))
        {
            _problems.Add(node, $"duplicate id '{id}' (also at line {first.node.Start.Line})");
            return;
        }
        plan.id = id;
        _ids[id] = plan;
    }

    private void ReadTag(YamlNode node, ObjectPlan plan)
    {
        var tag = YamlNodes.IsNull(node) ? null : YamlNodes.Scalar(node);
        if (string.IsNullOrEmpty(tag))
        {
            _problems.Add(node, $"{plan.label}: 'tag' expects a tag name, {YamlNodes.Got(node)}");
            return;
        }
        if (!_db.IsKnownTag(tag))
        {
            _problems.Add(node, $"{plan.label}: unknown tag '{tag}' (tags come from tags.yaml)");
            return;
        }
        plan.tag = tag;
    }

    private void ReadLayer(YamlNode node, ObjectPlan plan)
    {
        var text = YamlNodes.IsNull(node) ? null : YamlNodes.Scalar(node);
        // Names are tried before numbers, so a layer that is itself named '3' wins over index 3.
        if (text is not null && _db.LayerIndex(text) is var layer and >= 0)
        {
            plan.layer = layer;
            return;
        }
        // The cast to uint checks both ends at once: -1 turns into 4294967295 and fails the
        // comparison. A null text fails to parse and ends in the report below.
        if (int.TryParse(text, out var index) && (uint)index < Layers.Count)
        {
            plan.layer = index;
            return;
        }
        _problems.Add(node, $"{plan.label}: unknown layer '{(node is YamlScalarNode ? text : YamlNodes.Describe(node))}' (layers come from layers.yaml)");
    }

    private void ReadScale(YamlNode node, ObjectPlan plan, FieldLabel label)
    {
        // A single number scales evenly.
        if (node is YamlScalarNode && !YamlNodes.IsNull(node))
        {
            // A 2 becomes (2, 2, 2) and passes the same range check as a written vector. A null is
            // not handled here but goes on to the Vector3 read.
            if (_values.ReadConstant(node, typeof(float), label, out var uniform) && InRange(node, new Vector3((float)uniform!), label)) plan.scale = new Vector3((float)uniform!);
            return;
        }
        if (_values.ReadConstant(node, typeof(Vector3), label, out var scale) && InRange(node, (Vector3)scale!, label)) plan.scale = (Vector3)scale!;
    }

    private bool InRange(YamlNode node, Vector3 v, FieldLabel label)
    {
        // The limit is inclusive and ignores sign: 1000 and -1000 pass, 1000.5 does not. Because
        // the test asks for being inside, NaN is turned away too, as its comparisons are false.
        if (Math.Abs(v.X) <= MaxScale && Math.Abs(v.Y) <= MaxScale && Math.Abs(v.Z) <= MaxScale) return true;
        _problems.Add(node, $"{label} goes past ±{MaxScale:0}, {YamlNodes.Got(node)}");
        return false;
    }

    private void ReadComponents(YamlNode node, ObjectPlan plan)
    {
        if (YamlNodes.IsNull(node)) return;
        if (node is not YamlSequenceNode seq)
        {
            _problems.Add(node, $"{plan.label}: 'components' expects a list of components ({{type: ClassName, field: value…}}), {YamlNodes.Got(node)}");
            return;
        }
        // Null without a template, or when the template has no root; every entry then counts as an
        // addition.
        var inherited = plan.template?.root?.effectiveComponents;
        var overridden = new List<int>();
        foreach (var item in seq.Children)
        {
            if (item is not YamlMappingNode map)
            {
                _problems.Add(item, $"{plan.label}: a component is a mapping {{type: ClassName, field: value…}}, {YamlNodes.Got(item)}");
                continue;
            }
            var typeNode = Get(map, "type");
            var typeName = typeNode is null || YamlNodes.IsNull(typeNode) ? null : YamlNodes.Scalar(typeNode);
            if (string.IsNullOrEmpty(typeName))
            {
                _problems.Add(typeNode ?? item, $"{plan.label}: a component needs 'type: ClassName'");
                continue;
            }
            var type = ContentTypes.Find(typeName, typeof(Component), out var error);
            if (type is null)
            {
                _problems.Add(typeNode, $"{plan.label}: {error}");
                continue;
            }
            if (type == typeof(Transform))
            {
                _problems.Add(typeNode, $"{plan.label}: the transform is set with position, rotation and scale, not as a component");
                continue;
            }
            // Non-public constructors are accepted, since the search includes them; an inherited
            // one does not count.
            if (type.IsAbstract || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            {
                _problems.Add(typeNode, $"{plan.label}: component type '{typeName}' cannot be created (it is abstract or has no parameterless constructor)");
                continue;
            }
            // On a template instance the n-th entry of a type overrides the template's n-th component of that type.
            var overrideIndex = -1;
            if (inherited is not null)
            {
                // Types must match exactly, so a subclass does not override its base. With
                // template components [Lamp, Door, Lamp], three Lamp entries get 0, 2 and -1: the
                // last finds no free match and becomes an extra component.
                for (var i = 0; i < inherited.Count; i++)
                {
                    if (inherited[i] != type || overridden.Contains(i)) continue;
                    overrideIndex = i;
                    overridden.Add(i);
                    break;
                }
            }
            var component = new ComponentPlan(type, map, overrideIndex);
            plan.components.Add(component);
            // Fields wait for CompileFields, because they may refer to an object further down the
            // file.
            _pending.Add(component);
        }
    }

    private void ReadChildren(YamlNode node, ObjectPlan plan)
    {
        if (YamlNodes.IsNull(node)) return;
        if (node is not YamlSequenceNode seq)
        {
            _problems.Add(node, $"{plan.label}: 'children' expects a list of objects, {YamlNodes.Got(node)}");
            return;
        }
        foreach (var item in seq.Children)
        {
            // A null child was already reported by ReadObject, so it is dropped here without a
            // second message.
            if (ReadObject(item, null) is not { } child) continue;
            plan.children.Add(child);
            // Reported once, where the limit is crossed, not again on every object above.
            if (child.height + 1 > MaxObjectDepth && child.height <= MaxObjectDepth)
                _problems.Add(item, $"objects nest more than {MaxObjectDepth} deep (children and templates together)");
            // A child of height 100 is reported above and makes this object 101; the next object
            // up sees 101 and stays quiet. Height includes the template's tree, merged in
            // ReadObject, so it also counts levels of a template that was compiled earlier.
            plan.height = Math.Max(plan.height, child.height + 1);
        }
    }
}
