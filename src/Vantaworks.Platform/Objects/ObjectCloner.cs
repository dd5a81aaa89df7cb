using System.Collections;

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
    public static void CopyFields(object from, object to, Func<EngineObject?, EngineObject?> remap)
    {
        foreach (var f in SerializedFields.Of(from.GetType()))
        {
            f.SetValue(to, CloneValue(f.GetValue(from), remap));
        }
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
