using System.Collections;

namespace Vantaworks.Platform;

/// <summary>
/// Points the designer fields of every live object, template and data asset that hold a replaced
/// template or asset at its replacement: into lists, arrays and nested records, as the copier walks them.
/// </summary>
internal static class ReferencePatcher
{
    public static void Patch(IReadOnlyDictionary<EngineObject, EngineObject> replaced, ContentDatabase content)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        PatchTree(SceneManager.GetActiveScene(), replaced, seen);
        PatchTree(SceneManager.persistentScene, replaced, seen);
        foreach (var plan in content.filePlans.Values)
        {
            switch (plan)
            {
                case TemplatePlan { built: { } built }:
                    PatchObject(built.go, replaced, seen);
                    break;
                case AssetPlan { built: { } asset }:
                    PatchFields(asset, replaced, seen);
                    break;
            }
        }
    }

    private static void PatchTree(Scene scene, IReadOnlyDictionary<EngineObject, EngineObject> replaced, HashSet<object> seen)
    {
        foreach (var root in scene._roots) PatchObject(root, replaced, seen);
    }

    private static void PatchObject(GameObject go, IReadOnlyDictionary<EngineObject, EngineObject> replaced, HashSet<object> seen)
    {
        if (go._destroyed) return;
        foreach (var c in go._components)
        {
            if (c is not Transform && !c._destroyed) PatchFields(c, replaced, seen);
        }
        foreach (var child in go.transform._children) PatchObject(child.gameObject, replaced, seen);
    }

    private static void PatchFields(object target, IReadOnlyDictionary<EngineObject, EngineObject> replaced, HashSet<object> seen)
    {
        if (!seen.Add(target)) return;
        foreach (var f in SerializedFields.Of(target.GetType()))
        {
            var value = f.GetValue(target);
            if (Patched(value, replaced, seen, out var now)) f.SetValue(target, now);
        }
    }

    /// <summary>True when <paramref name="value"/> itself is to be replaced by <paramref name="now"/>; what it holds is patched in place.</summary>
    private static bool Patched(object? value, IReadOnlyDictionary<EngineObject, EngineObject> replaced, HashSet<object> seen, out object? now)
    {
        now = null;
        switch (value)
        {
            case null or string:
                return false;
            case EngineObject o:
                if (!replaced.TryGetValue(o, out var r)) return false;
                now = r;
                return true;
            case ISceneCloneable:
                // Bound events point inside their own scene or template, never at a template file.
                return false;
        }
        var type = value.GetType();
        if (type.IsValueType) return false;
        if (value is IList list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (Patched(list[i], replaced, seen, out var item)) list[i] = item;
            }
            return false;
        }
        if (value is IEnumerable) return false;
        if (type.GetConstructor(Type.EmptyTypes) is not null) PatchFields(value, replaced, seen);
        return false;
    }
}
