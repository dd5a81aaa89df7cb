using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Vantaworks.Platform;

/// <summary>
/// Deep-copies scene objects and templates: the hierarchy, the components and their designer
/// fields. References to objects and components inside the original point at their copies;
/// references outside it (and data assets) are kept.
/// </summary>
internal static class ObjectCloner
{
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace) where T : EngineObject
    {
        if (!original.IsAlive()) throw new ArgumentException("Cannot copy an object that does not exist or was destroyed.", nameof(original));
        var sourceObject = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (sourceObject is null)
        {
            if (original is DataAsset) return (T)CloneAsset(original);
            throw new ArgumentException($"'{original.GetType().Name}' cannot be copied.", nameof(original));
        }

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var targetScene = parent?.gameObject._scene ?? SceneManager.sceneForNewObjects;
        var copy = CopyStructure(sourceObject, map);
        EngineObject? Remap(EngineObject? o) => o is not null && map.TryGetValue(o, out var m) ? m : o;
        foreach (var (from, to) in map)
        {
            if (from is Component fc && to is Component tc) CopyFields(fc, tc, Remap);
        }
        copy.name = sourceObject.name + "(Clone)";

        // Placement, then the copy joins the scene and wakes.
        var t = copy.transform;
        if (parent is not null)
        {
            t.SetParentSilently(parent);
            if (position is not null) t.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
            else if (worldSpace) t.SetPositionAndRotation(sourceObject.transform.position, sourceObject.transform.rotation);
        }
        else if (position is not null)
        {
            t.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
        }
        if (parent is null) targetScene.AddRoot(copy);
        Lifecycle.MoveToScene(copy, targetScene);

        return original switch
        {
            GameObject => (T)(EngineObject)copy,
            _ => (T)map[original],
        };
    }

    private static GameObject CopyStructure(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(source.name, (Scene?)null)
        {
            tag = source.tag,
            layer = source.layer,
        };
        copy._activeSelf = source._activeSelf;
        map[source] = copy;
        map[source.transform] = copy.transform;
        var st = source.transform;
        copy.transform.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        copy.transform.localScale = st.localScale;
        foreach (var c in source._components)
        {
            if (c is Transform || c._destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AttachNew(cc);
            map[c] = cc;
        }
        foreach (var child in st._children)
        {
            if (child._destroyed) continue;
            var childCopy = CopyStructure(child.gameObject, map);
            childCopy.transform.SetParentSilently(copy.transform);
        }
        return copy;
    }

    /// <summary>Copies the designer fields of one component onto another of the same type.</summary>
    public static void CopyFields(object from, object to, Func<EngineObject?, EngineObject?> remap) => CopierOf(from.GetType())(from, to, remap);

    private static readonly Dictionary<Type, Action<object, object, Func<EngineObject?, EngineObject?>>> Copiers = new();

    /// <summary>
    /// The field copier of a type, compiled once: plain values are assigned as they are (no boxing,
    /// no reflection per copy); references go through <see cref="CloneValue"/> to be remapped or copied.
    /// </summary>
    private static Action<object, object, Func<EngineObject?, EngineObject?>> CopierOf(Type type)
    {
        lock (Copiers)
        {
            if (Copiers.TryGetValue(type, out var known)) return known;
        }
        var fields = SerializedFields.Of(type);
        Action<object, object, Func<EngineObject?, EngineObject?>> copier;
        if (type.IsValueType || Array.Exists(fields, f => f.IsInitOnly || f.IsStatic))
        {
            // Boxed records and read-only fields: set by reflection, as the compiled form cannot.
            copier = (from, to, remap) =>
            {
                foreach (var f in fields) f.SetValue(to, CloneValue(f.GetValue(from), remap));
            };
        }
        else
        {
            var from = Expression.Parameter(typeof(object), "from");
            var to = Expression.Parameter(typeof(object), "to");
            var remap = Expression.Parameter(typeof(Func<EngineObject?, EngineObject?>), "remap");
            var source = Expression.Variable(type, "source");
            var target = Expression.Variable(type, "target");
            var body = new List<Expression>
            {
                Expression.Assign(source, Expression.Convert(from, type)),
                Expression.Assign(target, Expression.Convert(to, type)),
            };
            var clone = typeof(ObjectCloner).GetMethod(nameof(CloneValue), BindingFlags.NonPublic | BindingFlags.Static)!;
            foreach (var f in fields)
            {
                Expression value = Expression.Field(source, f);
                if (!f.FieldType.IsValueType) value = Expression.Convert(Expression.Call(clone, value, remap), f.FieldType);
                body.Add(Expression.Assign(Expression.Field(target, f), value));
            }
            copier = Expression.Lambda<Action<object, object, Func<EngineObject?, EngineObject?>>>(Expression.Block([source, target], body), from, to, remap).Compile();
        }
        lock (Copiers) Copiers[type] = copier;
        return copier;
    }

    private static object? CloneValue(object? value, Func<EngineObject?, EngineObject?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject o:
                return remap(o);
            case ISceneCloneable c:
                return c.CloneWithRemap(remap);
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), remap), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) copy.Add(CloneValue(item, remap));
            return copy;
        }
        if (type.GetConstructor(Type.EmptyTypes) is not null && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            // A nested designer record: copied field by field.
            var copy = Activator.CreateInstance(type)!;
            CopyFields(value, copy, remap);
            return copy;
        }
        return value;
    }

    private static EngineObject CloneAsset(EngineObject original)
    {
        var copy = (DataAsset)Activator.CreateInstance(original.GetType(), nonPublic: true)!;
        CopyFields(original, copy, static o => o);
        copy.name = original.name + "(Clone)";
        return copy;
    }
}
