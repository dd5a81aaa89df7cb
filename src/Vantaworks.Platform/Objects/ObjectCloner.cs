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

        var targetScene = parent?.gameObject._scene ?? SceneManager.sceneForNewObjects;
        // Copies are kept when destroyed whole and handed out again, set back to the original as it is now
        // (a template, or a scene object such as an element a pulse copies on every hit).
        var pool = TemplatePool.Of(sourceObject);
        var pooled = pool?.Take();
        Dictionary<EngineObject, EngineObject> map;
        GameObject copy;
        if (pooled is not null)
        {
            map = pooled.map;
            copy = pooled.root;
        }
        else
        {
            map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
            copy = CopyFresh(sourceObject, map, pool);
        }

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

    // Apart from Instantiate: the remap closure would otherwise be made on every call, pooled ones too.
    private static GameObject CopyFresh(GameObject sourceObject, Dictionary<EngineObject, EngineObject> map, TemplatePool? pool)
    {
        var copy = CopyStructure(sourceObject, map);
        EngineObject? Remap(EngineObject? o) => o is not null && map.TryGetValue(o, out var m) ? m : o;
        foreach (var (from, to) in map)
        {
            if (from is Component fc && to is Component tc) CopyFields(fc, tc, Remap);
        }
        copy.name = sourceObject.name + "(Clone)";
        // The pool readies its resetters on the copy as the template has it; what components then make ahead is theirs.
        if (pool is not null) _ = new PooledCopy(pool, sourceObject, copy, map);
        foreach (var made in map.Values)
        {
            if (made is Component c) c.OnEngineBuilt();
        }
        return copy;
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
        var type = from.GetType();
        if (CopierOf(type) is { } copier) copier(from, to, remap);
        else CopyByReflection(SerializedFields.Of(type), from, to, remap);
    }

    private static readonly Dictionary<Type, Action<object, object, Func<EngineObject?, EngineObject?>>> Copiers = new();
    private static readonly HashSet<Type> CopiersOrdered = new();

    /// <summary>
    /// The field copier of a type, compiled once: plain values are assigned as they are (no boxing,
    /// no reflection per copy); references go through <see cref="CloneValue"/> to be remapped or copied.
    /// Compiling costs about a millisecond a type, most of a first load's copies, so it is done on a
    /// pool thread when the type is first copied; null until it is ready (copy by reflection meanwhile).
    /// </summary>
    private static Action<object, object, Func<EngineObject?, EngineObject?>>? CopierOf(Type type)
    {
        lock (Copiers)
        {
            if (Copiers.TryGetValue(type, out var known)) return known;
            if (!CopiersOrdered.Add(type)) return null;
        }
        var fields = SerializedFields.Of(type);
        if (type.IsValueType || Array.Exists(fields, f => f.IsInitOnly || f.IsStatic))
        {
            // Boxed records and read-only fields: set by reflection, as the compiled form cannot.
            Action<object, object, Func<EngineObject?, EngineObject?>> byReflection = (from, to, remap) =>
            {
                foreach (var f in fields) f.SetValue(to, CloneValue(f.GetValue(from), remap));
            };
            lock (Copiers) Copiers[type] = byReflection;
            return byReflection;
        }
        CompileAside(type, () =>
        {
            var copier = CompileCopier(type, fields, false);
            lock (Copiers) Copiers[type] = copier;
        });
        return null;
    }

    /// <summary>What the compiled copier does, by reflection: the first copies of a type, while it compiles.</summary>
    private static void CopyByReflection(FieldInfo[] fields, object from, object to, Func<EngineObject?, EngineObject?> remap)
    {
        foreach (var f in fields)
        {
            var value = f.GetValue(from);
            f.SetValue(to, f.FieldType.IsValueType ? value : CloneValue(value, remap));
        }
    }

    /// <summary>
    /// Compiles the assignment of every designer field: plain values as they are, references through
    /// <see cref="CloneValue"/>, or with <paramref name="inPlace"/> through <see cref="CloneInto"/> into what the target holds.
    /// </summary>
    private static Action<object, object, Func<EngineObject?, EngineObject?>> CompileCopier(Type type, FieldInfo[] fields, bool inPlace)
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
        var clone = typeof(ObjectCloner).GetMethod(inPlace ? nameof(CloneInto) : nameof(CloneValue), BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (var f in fields)
        {
            Expression value = Expression.Field(source, f);
            if (!f.FieldType.IsValueType)
            {
                var call = inPlace ? Expression.Call(clone, Expression.Field(target, f), value, remap) : Expression.Call(clone, value, remap);
                value = Expression.Convert(call, f.FieldType);
            }
            body.Add(Expression.Assign(Expression.Field(target, f), value));
        }
        return Expression.Lambda<Action<object, object, Func<EngineObject?, EngineObject?>>>(Expression.Block([source, target], body), from, to, remap).Compile();
    }

    /// <summary>Runs a compile on a pool thread; one that fails leaves its type to the slower form, with one line.</summary>
    private static void CompileAside(Type type, Action compile)
    {
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                compile();
            }
            catch (Exception e)
            {
                Log.Error($"copies of {type.Name} stay on reflection: {e.Message}");
            }
        }, null);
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

    private static readonly Dictionary<Type, Action<object>> Resetters = new();
    private static readonly Dictionary<Type, Action<object, object, Func<EngineObject?, EngineObject?>>> InPlaceCopiers = new();
    private static readonly Dictionary<Type, Action<object, object>> ValueListCopiers = new();

    /// <summary>
    /// Sets a reused component back to what a fresh copy of <paramref name="from"/> would be: its
    /// run-time fields as its constructor leaves them (collections emptied, events unsubscribed) and
    /// its designer fields as the template has them, copied into the values it already holds.
    /// </summary>
    internal static void ResetFields(Component from, Component to, Func<EngineObject?, EngineObject?> remap)
    {
        var type = to.GetType();
        Action<object> reset;
        Action<object, object, Func<EngineObject?, EngineObject?>> copy;
        lock (Copiers)
        {
            if (!Resetters.TryGetValue(type, out reset!)) Resetters[type] = reset = MakeResetter(type);
            if (!InPlaceCopiers.TryGetValue(type, out copy!)) InPlaceCopiers[type] = copy = MakeInPlaceCopier(type);
        }
        reset(to);
        copy(from, to, remap);
    }

    /// <summary>
    /// The run-time fields of the game's own component types (the engine's components put their
    /// state back themselves when they leave), compared with a fresh instance: values and empty
    /// references are assigned, collections made in the constructor are emptied, other objects the
    /// constructor made (its own delegates, buffers) are kept, and so are the tweens, fades, waits
    /// and reusable routines the component made for itself (its tweens were killed with the old
    /// life, a routine starts from its top; a wait is given its length when yielded), to be played
    /// again rather than made anew.
    /// </summary>
    private static Action<object> MakeResetter(Type type)
    {
        var pristine = Activator.CreateInstance(type, nonPublic: true)!;
        var serialized = new HashSet<FieldInfo>(SerializedFields.Of(type));
        var target = Expression.Parameter(typeof(object), "target");
        var typed = Expression.Variable(type, "typed");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(target, type)) };
        var engine = typeof(Component).Assembly;
        for (var t = type; t is not null && t.Assembly != engine; t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (serialized.Contains(f) || f.IsLiteral || IsReplayed(f.FieldType)) continue;
                var field = Expression.Field(typed, f);
                var fresh = f.GetValue(pristine);
                if (fresh is null || f.FieldType.IsValueType || fresh is string)
                {
                    if (!f.IsInitOnly) body.Add(Expression.Assign(field, Expression.Constant(fresh, f.FieldType)));
                    continue;
                }
                if (fresh is Delegate) continue;
                if (f.FieldType.IsArray)
                {
                    var clear = typeof(Array).GetMethod(nameof(Array.Clear), [typeof(Array)])!;
                    body.Add(Expression.IfThen(Expression.NotEqual(field, Expression.Constant(null, f.FieldType)), Expression.Call(clear, field)));
                    continue;
                }
                var clearMethod = f.FieldType.GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
                if (clearMethod is not null && typeof(IEnumerable).IsAssignableFrom(f.FieldType))
                    body.Add(Expression.IfThen(Expression.NotEqual(field, Expression.Constant(null, f.FieldType)), Expression.Call(field, clearMethod)));
            }
        }
        if (body.Count == 1) return static _ => { };
        return Expression.Lambda<Action<object>>(Expression.Block([typed], body), target).Compile();
    }

    /// <summary>
    /// What a component makes for itself to play again and again (tweens, colour fades, waits,
    /// reusable routines), or a list or array of them: kept through a reuse, not made anew.
    /// </summary>
    private static bool IsReplayed(Type type)
    {
        if (type.IsArray) return IsReplayed(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return IsReplayed(type.GetGenericArguments()[0]);
        return typeof(Tween).IsAssignableFrom(type) || typeof(ReusableRoutine).IsAssignableFrom(type) || type == typeof(ColorTweenReplay) || type == typeof(WaitForSeconds);
    }

    /// <summary>Like the field copier, but references land in the values the target already holds where they can (no new lists, events or records).</summary>
    private static Action<object, object, Func<EngineObject?, EngineObject?>> MakeInPlaceCopier(Type type)
    {
        var fields = SerializedFields.Of(type);
        if (Array.Exists(fields, f => f.IsInitOnly || f.IsStatic)) return static (from, to, remap) => CopyFields(from, to, remap);
        return CompileCopier(type, fields, true);
    }

    /// <summary><see cref="CloneValue"/> into <paramref name="existing"/> when it is a value of the same kind that can take it.</summary>
    private static object? CloneInto(object? existing, object? value, Func<EngineObject?, EngineObject?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject o:
                return remap(o);
        }
        var type = value.GetType();
        if (existing is null || existing.GetType() != type || ReferenceEquals(existing, value)) return CloneValue(value, remap);
        switch (value)
        {
            case SceneEventBase e:
                ((SceneEventBase)existing).ResetFrom(e, remap);
                return existing;
            case ISceneCloneable c:
                return c.CloneWithRemap(remap);
            case Array array:
            {
                var mine = (Array)existing;
                if (mine.Length != array.Length) return CloneValue(value, remap);
                var element = type.GetElementType()!;
                if (element.IsValueType || element == typeof(string))
                {
                    Array.Copy(array, mine, array.Length);
                    return mine;
                }
                for (var i = 0; i < array.Length; i++) mine.SetValue(CloneInto(mine.GetValue(i), array.GetValue(i), remap), i);
                return mine;
            }
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var mine = (IList)existing;
            var element = type.GetGenericArguments()[0];
            if (element.IsValueType)
            {
                ValueListCopier(type)(value, existing);
                return existing;
            }
            if (mine.Count == list.Count)
            {
                for (var i = 0; i < list.Count; i++) mine[i] = CloneInto(mine[i], list[i], remap);
                return existing;
            }
            mine.Clear();
            for (var i = 0; i < list.Count; i++) mine.Add(CloneValue(list[i], remap));
            return existing;
        }
        if (type.IsValueType) return value;
        if (type.GetConstructor(Type.EmptyTypes) is not null && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            lock (Copiers)
            {
                if (!InPlaceCopiers.TryGetValue(type, out var copier)) InPlaceCopiers[type] = copier = MakeInPlaceCopier(type);
                copier(value, existing, remap);
            }
            return existing;
        }
        return value;
    }

    /// <summary>Copies a list of plain values into another without boxing them.</summary>
    private static Action<object, object> ValueListCopier(Type listType)
    {
        lock (ValueListCopiers)
        {
            if (ValueListCopiers.TryGetValue(listType, out var known)) return known;
            var method = typeof(ObjectCloner).GetMethod(nameof(CopyValueList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(listType.GetGenericArguments()[0]);
            var copier = method.CreateDelegate<Action<object, object>>();
            ValueListCopiers[listType] = copier;
            return copier;
        }
    }

    private static void CopyValueList<T>(object from, object to)
    {
        var target = (List<T>)to;
        target.Clear();
        target.AddRange((List<T>)from);
    }

    private static EngineObject CloneAsset(EngineObject original)
    {
        var copy = (DataAsset)Activator.CreateInstance(original.GetType(), nonPublic: true)!;
        CopyFields(original, copy, static o => o);
        copy.name = original.name + "(Clone)";
        return copy;
    }
}
