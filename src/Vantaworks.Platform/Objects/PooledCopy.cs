namespace Vantaworks.Platform;

/// <summary>
/// One copy of a template and what it was made from, object for object and component for
/// component, so it can be checked whole when destroyed and set back to the template when reused.
/// </summary>
internal sealed class PooledCopy
{
    private readonly TemplatePool _pool;
    private readonly GameObject[] _from;
    private readonly GameObject[] _to;
    private readonly Component[] _fromComponents;
    private readonly Component[] _toComponents;
    private readonly int[] _componentCounts;
    private readonly int[] _childCounts;
    // The part each part hangs under, by index (-1 for the root): parts that left are put back on reuse.
    private readonly int[] _parents;
    private bool _inPool;
    private readonly string _rootName;
    public readonly Dictionary<EngineObject, EngineObject> map;
    public readonly Func<EngineObject?, EngineObject?> remap;
    public long returnedFrame;

    public PooledCopy(TemplatePool pool, GameObject template, GameObject root, Dictionary<EngineObject, EngineObject> map)
    {
        _pool = pool;
        if (template.isTemplate) TemplatePool.copiesMade++;
        this.map = map;
        remap = o => o is not null && this.map.TryGetValue(o, out var m) ? m : o;
        _rootName = root.name;
        var from = new List<GameObject>();
        var fromComponents = new List<Component>();
        Collect(template, from, fromComponents);
        _from = from.ToArray();
        _to = new GameObject[_from.Length];
        _componentCounts = new int[_from.Length];
        _childCounts = new int[_from.Length];
        _parents = new int[_from.Length];
        for (var i = 0; i < _from.Length; i++)
        {
            var copy = (GameObject)map[_from[i]];
            _to[i] = copy;
            copy._pooledCopy = this;
            _componentCounts[i] = copy._components.Count;
            _childCounts[i] = copy.transform._children.Count;
            _parents[i] = i == 0 ? -1 : Array.IndexOf(_from, _from[i].transform.parent!.gameObject, 0, i);
        }
        _fromComponents = fromComponents.ToArray();
        _toComponents = new Component[_fromComponents.Length];
        for (var i = 0; i < _fromComponents.Length; i++)
        {
            _toComponents[i] = (Component)map[_fromComponents[i]];
            // A new copy is already as the template has it: setting it back now only readies the
            // resetters of its types, so the first reuse costs no more than the next.
            ObjectCloner.ResetFields(_fromComponents[i], _toComponents[i], remap);
        }
    }

    public GameObject root => _to[0];

    private static bool IsCloneName(string cloneName, string name) =>
        cloneName.Length == name.Length + CloneSuffix.Length && cloneName.StartsWith(name, StringComparison.Ordinal) && cloneName.EndsWith(CloneSuffix, StringComparison.Ordinal);

    private const string CloneSuffix = "(Clone)";

    private static void Collect(GameObject g, List<GameObject> objects, List<Component> components)
    {
        objects.Add(g);
        foreach (var c in g._components)
        {
            if (c is Transform || c._destroyed) continue;
            components.Add(c);
        }
        foreach (var child in g.transform._children)
        {
            if (!child._destroyed) Collect(child.gameObject, objects, components);
        }
    }

    /// <summary>
    /// Called when a part was destroyed (with everything under it). Once every part is gone (the
    /// root, and parts that left it, such as a spark detached to fade on its own), the copy goes back
    /// to its pool, unless a component was added or destroyed on its own.
    /// </summary>
    public void PartDestroyed()
    {
        if (_inPool || !IsWhole()) return;
        _inPool = true;
        // Pending timed destroys and tweens on any part belong to the dead copy, not to its next life.
        for (var i = 0; i < _to.Length; i++)
        {
            Engine.ForgetTimedDestroys(_to[i]);
            TweenSystem.instance.Kill(_to[i], false);
        }
        for (var i = 0; i < _toComponents.Length; i++) Engine.ForgetTimedDestroys(_toComponents[i]);
        _pool.Return(this);
    }

    private bool IsWhole()
    {
        for (var i = 0; i < _to.Length; i++)
        {
            var g = _to[i];
            if (!g._destroyed || g._components.Count != _componentCounts[i]) return false;
        }
        for (var i = 0; i < _toComponents.Length; i++)
        {
            if (!ReferenceEquals(_toComponents[i].gameObject._pooledCopy, this)) return false;
        }
        return true;
    }

    /// <summary>Sets every part back to the template, unwoken and outside every scene; false when the template changed shape meanwhile.</summary>
    public bool Revive()
    {
        // The original may be a live scene object: it must still have the shape the copy was made in.
        for (var i = 0; i < _from.Length; i++)
        {
            var f = _from[i];
            if (f._destroyed || f._components.Count != _componentCounts[i] || f.transform._children.Count != _childCounts[i]) return false;
            if (i > 0 && !ReferenceEquals(f.transform.parent, _from[_parents[i]].transform)) return false;
        }
        for (var i = 0; i < _fromComponents.Length; i++)
        {
            if (_fromComponents[i]._destroyed) return false;
        }
        if (!IsCloneName(_rootName, _from[0].name)) return false;
        _inPool = false;
        // The hierarchy as made: parts that left come back, and whatever was hung under a part (gone with it) is dropped.
        for (var i = 0; i < _to.Length; i++)
        {
            var tt = _to[i].transform;
            tt.DetachSilently();
            tt._children.Clear();
        }
        for (var i = 1; i < _to.Length; i++) _to[i].transform.SetParentSilently(_to[_parents[i]].transform);
        for (var i = 0; i < _to.Length; i++)
        {
            var f = _from[i];
            var t = _to[i];
            t._destroyed = false;
            t._destroyQueued = false;
            t._persistent = false;
            t._activeSelf = f._activeSelf;
            t._activeInHierarchy = false;
            t.tag = f.tag;
            t.layer = f.layer;
            t.name = i == 0 ? _rootName : f.name;
            var tt = t.transform;
            tt._destroyed = false;
            tt._destroyQueued = false;
            tt.SetLocalPositionAndRotation(f.transform.localPosition, f.transform.localRotation);
            tt.localScale = f.transform.localScale;
        }
        for (var i = 0; i < _toComponents.Length; i++)
        {
            var c = _toComponents[i];
            c._destroyed = false;
            c._destroyQueued = false;
            c._awoken = false;
            if (c is Behaviour b)
            {
                b._started = false;
                b._enableCalled = false;
                b._pendingStart = false;
                b._routines?.Clear();
            }
            ObjectCloner.ResetFields(_fromComponents[i], c, remap);
            c.OnEngineReuse();
        }
        return true;
    }
}
