namespace Vantaworks.Platform;

/// <summary>The designer-bound half of an event: listeners set in content, called before those added in code.</summary>
public abstract class SceneEventBase
{
    internal List<BoundCall>? _bound;

    /// <summary>How many listeners were bound in content (listeners added in code do not count).</summary>
    public int GetPersistentEventCount() => _bound?.Count ?? 0;

    public string GetPersistentMethodName(int index) => _bound![index].methodName;

    public EngineObject? GetPersistentTarget(int index) => _bound![index].target;

    /// <summary>Adds a designer binding (content loading and tools).</summary>
    public void AddBoundCall(BoundCall call) => (_bound ??= new List<BoundCall>(1)).Add(call);

    public IReadOnlyList<BoundCall> boundCalls => (IReadOnlyList<BoundCall>?)_bound ?? Array.Empty<BoundCall>();

    protected void InvokeBound(object? argument, Type? argumentType)
    {
        var bound = _bound;
        if (bound is null) return;
        for (var i = 0; i < bound.Count; i++) bound[i].Invoke(argument, argumentType);
    }

    /// <summary>Drops the listeners added in code.</summary>
    internal abstract void RemoveCodeListeners();

    /// <summary>
    /// Back to <paramref name="template"/>'s bindings, pointed through <paramref name="remap"/>, with no
    /// listener added in code (a pooled copy being reused). Bindings that already match are kept as they are.
    /// </summary>
    internal void ResetFrom(SceneEventBase template, Func<EngineObject?, EngineObject?> remap)
    {
        RemoveCodeListeners();
        if (!BoundMatches(template, remap)) _bound = template.CloneBound(remap);
    }

    private bool BoundMatches(SceneEventBase template, Func<EngineObject?, EngineObject?> remap)
    {
        var mine = _bound;
        var theirs = template._bound;
        if (theirs is null) return mine is null || mine.Count == 0;
        if (mine is null || mine.Count != theirs.Count) return false;
        for (var i = 0; i < mine.Count; i++)
        {
            var a = mine[i];
            var b = theirs[i];
            if (a.methodName != b.methodName || a.argumentMode != b.argumentMode || !ReferenceEquals(a.target, remap(b.target))) return false;
            if (!Equals(a.argument, b.argument is EngineObject o ? remap(o) : b.argument)) return false;
        }
        return true;
    }

    protected List<BoundCall>? CloneBound(Func<EngineObject?, EngineObject?> remap)
    {
        if (_bound is null) return null;
        var list = new List<BoundCall>(_bound.Count);
        foreach (var b in _bound) list.Add(b.CloneWithRemap(remap));
        return list;
    }
}
