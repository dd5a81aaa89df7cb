using System.Reflection;

namespace Vantaworks.Platform;

/// <summary>
/// Makes objects from checked plans: first every object and component, then every field, so
/// references find their targets. Nothing wakes here: a scene wakes once it is whole, a template never.
/// </summary>
internal sealed class ContentBuilder
{
    private readonly ContentDatabase _db;
    private readonly Scene? _scene;
    private readonly List<(object target, FieldInfo field, ValuePlan value, Dictionary<ObjectPlan, BuiltObject> objects)> _assignments = new();

    /// <param name="scene">The scene being built, or null to make template objects outside every scene.</param>
    public ContentBuilder(ContentDatabase db, Scene? scene)
    {
        _db = db;
        _scene = scene;
    }

    public BuiltObject Build(ObjectPlan plan, Dictionary<ObjectPlan, BuiltObject> objects, Transform? parent)
    {
        BuiltObject built;
        if (plan.template is { root: { } templateRoot })
        {
            // The template's own references point inside this copy.
            built = Build(templateRoot, new Dictionary<ObjectPlan, BuiltObject>(), parent);
        }
        else
        {
            var created = new GameObject(plan.name ?? "GameObject", parent is null ? _scene : null);
            if (parent is not null)
            {
                created._scene = parent.gameObject._scene;
                created.transform.SetParentSilently(parent);
            }
            built = new BuiltObject(created);
        }

        var go = built.go;
        if (plan.name is not null) go.name = plan.name;
        if (plan.tag is not null) go.tag = plan.tag;
        if (plan.layer is { } layer) go.layer = layer;
        if (plan.active is { } active) go._activeSelf = active;
        var t = go.transform;
        if (plan.position is { } position) t.localPosition = position;
        if (plan.rotation is { } rotation) t.localRotation = rotation;
        if (plan.scale is { } scale) t.localScale = scale;

        foreach (var c in plan.components)
        {
            Component component;
            if (c.overrideIndex >= 0)
            {
                component = built.components[c.overrideIndex + 1];
            }
            else
            {
                component = (Component)Activator.CreateInstance(c.type, nonPublic: true)!;
                go.AttachNew(component);
                built.components.Add(component);
            }
            foreach (var f in c.fields) _assignments.Add((component, f.field, f.value, objects));
        }

        objects[plan] = built;
        foreach (var child in plan.children) Build(child, objects, t);
        return built;
    }

    /// <summary>Sets every field, in file order (a template's values before an instance's overrides).</summary>
    public void Finish()
    {
        foreach (var (target, field, value, objects) in _assignments) field.SetValue(target, value.Build(new BuildScope(_db, objects)));
        _assignments.Clear();
    }

    /// <summary>Templates never go live, so their activity in the hierarchy is set here once.</summary>
    public static void SetTemplateActivity(GameObject go, bool parentActive)
    {
        go._activeInHierarchy = go._activeSelf && parentActive;
        foreach (var child in go.transform._children) SetTemplateActivity(child.gameObject, go._activeInHierarchy);
    }
}
