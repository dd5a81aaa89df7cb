namespace Vantaworks.Platform;

/// <summary>
/// Turns activation, enabling and destruction into lifecycle calls. An object is live when it is
/// active in its hierarchy and belongs to a loaded scene; only live objects' components are called.
/// </summary>
internal static class Lifecycle
{
    /// <summary>Recomputes activity for <paramref name="go"/> and its children after a change of flag, parent or scene.</summary>
    public static void Refresh(GameObject go)
    {
        var parent = go.transform.parent;
        Apply(go, parent is null || parent.gameObject._activeInHierarchy);
    }

    /// <summary>Tells every component of a built tree, switched on or not, that its fields are set.</summary>
    public static void TellBuilt(GameObject go)
    {
        var components = go._components;
        for (var i = 0; i < components.Count; i++) components[i].OnEngineBuilt();
        var children = go.transform._children;
        for (var i = 0; i < children.Count; i++) TellBuilt(children[i].gameObject);
    }

    /// <summary>Wakes a whole scene that has just been built.</summary>
    public static void SceneWentLive(Scene scene)
    {
        // A root may move itself out while waking (to survive scene loads): walk a copy so none is skipped.
        var roots = scene._roots.ToArray();
        for (var i = 0; i < roots.Length; i++) Apply(roots[i], true);
    }

    private static void Apply(GameObject go, bool parentActive)
    {
        if (go._destroyed) return;
        go._activeInHierarchy = go._activeSelf && parentActive;
        var live = go._activeInHierarchy && go._scene is { isLoaded: true };
        if (live && !go._live) Activate(go);
        else if (!live && go._live) Deactivate(go);

        var children = go.transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Apply(child.gameObject, go._activeInHierarchy);
            // A child that moved itself out while waking (a store going to the top level) leaves its
            // next sibling at this index: wake that one too instead of skipping it.
            if (i < children.Count && children[i] != child) i--;
        }
    }

    private static void Activate(GameObject go)
    {
        go._live = true;
        var components = go._components;
        for (var i = 0; i < components.Count && go._live; i++)
        {
            var c = components[i];
            if (c._destroyed) continue;
            Wake(c);
            if (!go._live || c._destroyed) break;
            c.OnEngineActivate();
            if (c is Behaviour { enabledFlag: true } b) Enable(b);
        }
    }

    private static void Deactivate(GameObject go)
    {
        go._live = false;
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c._destroyed) continue;
            if (c is Behaviour b)
            {
                Disable(b);
                Routines.StopAll(b);
            }
            c.OnEngineDeactivate();
        }
    }

    private static void Wake(Component c)
    {
        if (c._awoken) return;
        c._awoken = true;
        if (c is Behaviour b && (b.methods & LifecycleMethods.Awake) != 0) Engine.Call(b, LifecycleMethods.Awake);
    }

    private static void Enable(Behaviour b)
    {
        if (b._enableCalled) return;
        b._enableCalled = true;
        if ((b.methods & LifecycleMethods.OnEnable) != 0) Engine.Call(b, LifecycleMethods.OnEnable);
        if (!b._enableCalled || b._destroyed) return;
        if (b._started) Engine.Register(b);
        else if (!b._pendingStart)
        {
            b._pendingStart = true;
            Engine.QueueStart(b);
        }
    }

    private static void Disable(Behaviour b)
    {
        if (!b._enableCalled) return;
        b._enableCalled = false;
        Engine.Unregister(b);
        if ((b.methods & LifecycleMethods.OnDisable) != 0) Engine.Call(b, LifecycleMethods.OnDisable);
    }

    public static void ComponentAdded(Component c)
    {
        var go = c.gameObject;
        if (!go._live) return;
        Wake(c);
        if (c._destroyed || !go._live) return;
        c.OnEngineActivate();
        if (c is Behaviour { enabledFlag: true } b) Enable(b);
    }

    public static void EnabledChanged(Behaviour b)
    {
        if (!b.gameObject._live || !b._awoken) return;
        if (b.enabledFlag) Enable(b);
        else Disable(b);
    }

    /// <summary>Moves a subtree into another scene (or out of all scenes) and keeps its activity right.</summary>
    public static void MoveToScene(GameObject go, Scene? scene)
    {
        SetScene(go, scene);
        Refresh(go);

        static void SetScene(GameObject go, Scene? scene)
        {
            go._scene = scene;
            foreach (var child in go.transform._children) SetScene(child.gameObject, scene);
        }
    }

    public static void DestroyGameObject(GameObject go)
    {
        if (go._destroyed) return;
        // Everything under it is switched off first, then told it is going.
        if (go._live) DeactivateTree(go);
        NotifyDestroyTree(go);

        var parent = go.transform.parent;
        if (parent is null) go._scene?.RemoveRoot(go);
        else parent._children.Remove(go.transform);
        MarkDestroyedTree(go);
        // Parts of templates' copies (this one, or copies hung under it): a copy all gone goes back to be handed out again.
        if (go._pooledCopy is not null) go._scene = null;
        ReturnPooled(go);

        static void DeactivateTree(GameObject g)
        {
            if (g._live) Deactivate(g);
            var children = TakeScratch(g.transform._children);
            foreach (var child in children) DeactivateTree(child.gameObject);
            GiveBack(children);
        }

        static void NotifyDestroyTree(GameObject g)
        {
            var components = TakeScratch(g._components);
            foreach (var c in components) NotifyDestroy(c);
            GiveBack(components);
            var children = TakeScratch(g.transform._children);
            foreach (var child in children) NotifyDestroyTree(child.gameObject);
            GiveBack(children);
        }
    }

    private static void ReturnPooled(GameObject g)
    {
        g._pooledCopy?.PartDestroyed();
        var children = g.transform._children;
        for (var i = 0; i < children.Count; i++) ReturnPooled(children[i].gameObject);
    }

    // Copies of lists walked while the calls they make may change them, reused (destroys happen every frame).
    private static readonly Stack<List<Component>> ComponentScratch = new();
    private static readonly Stack<List<Transform>> ChildScratch = new();

    private static List<Component> TakeScratch(List<Component> source)
    {
        var list = ComponentScratch.Count > 0 ? ComponentScratch.Pop() : new List<Component>();
        list.AddRange(source);
        return list;
    }

    private static List<Transform> TakeScratch(List<Transform> source)
    {
        var list = ChildScratch.Count > 0 ? ChildScratch.Pop() : new List<Transform>();
        list.AddRange(source);
        return list;
    }

    private static void GiveBack(List<Component> list)
    {
        list.Clear();
        ComponentScratch.Push(list);
    }

    private static void GiveBack(List<Transform> list)
    {
        list.Clear();
        ChildScratch.Push(list);
    }

    /// <summary>Marks a subtree gone without calling anyone: for objects that never woke, or an engine reset.</summary>
    public static void MarkDestroyedTree(GameObject g)
    {
        g._destroyed = true;
        g._activeInHierarchy = false;
        foreach (var c in g._components) c._destroyed = true;
        foreach (var child in g.transform._children) MarkDestroyedTree(child.gameObject);
    }

    public static void DestroyComponent(Component c)
    {
        if (c._destroyed) return;
        if (c is Transform)
        {
            Log.Error($"The transform of '{c.name}' cannot be destroyed; destroy the object instead.");
            return;
        }
        if (c is Behaviour b)
        {
            Disable(b);
            Routines.StopAll(b);
        }
        if (c.gameObject._live) c.OnEngineDeactivate();
        NotifyDestroy(c);
        c._destroyed = true;
        c.gameObject.DetachComponent(c);
    }

    private static void NotifyDestroy(Component c)
    {
        if (c is Behaviour b)
        {
            ScheduledCalls.Cancel(b, null);
            Routines.StopAll(b);
            if (b._pendingStart) b._pendingStart = false;
            if (b._awoken && (b.methods & LifecycleMethods.OnDestroy) != 0) Engine.Call(b, LifecycleMethods.OnDestroy);
        }
        c.OnEngineDestroy();
    }
}
