namespace Vantaworks.Platform;

/// <summary>
/// A designer-bindable event without argument. Raising it calls the bound listeners, then those
/// added in code, in order; a listener added during a raise is called from the next raise.
/// </summary>
public class SceneEvent : SceneEventBase, ISceneCloneable
{
    // Not readonly: used in place. Joining and leaving make no garbage (pooled copies, rows and
    // agents join and leave all the time).
    private CodeListeners<Action> _listeners;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    internal override void RemoveCodeListeners() => _listeners.Clear();

    /// <summary>Calls the bound listeners, then those added in code that were there when it started.</summary>
    public void Invoke() => _listeners.Raise(this, static e => e.InvokeBound(null, null), static (listener, _) => listener());

    object ISceneCloneable.CloneWithRemap(Func<EngineObject?, EngineObject?> remap)
    {
        // Named event types keep their type in a copy.
        var copy = (SceneEvent)Activator.CreateInstance(GetType())!;
        copy._bound = CloneBound(remap);
        return copy;
    }
}
