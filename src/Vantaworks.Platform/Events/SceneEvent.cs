namespace Vantaworks.Platform;

/// <summary>
/// A designer-bindable event without argument. Raising it calls the bound listeners, then those
/// added in code, in order; a listener added during a raise is called from the next raise.
/// </summary>
public class SceneEvent : SceneEventBase, ISceneCloneable
{
    private Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener;

    public void RemoveListener(Action listener) => _listeners -= listener;

    public void RemoveAllListeners() => _listeners = null;

    internal override void RemoveCodeListeners() => _listeners = null;

    public void Invoke()
    {
        var listeners = _listeners;
        InvokeBound(null, null);
        listeners?.Invoke();
    }

    object ISceneCloneable.CloneWithRemap(Func<EngineObject?, EngineObject?> remap)
    {
        // Named event types keep their type in a copy.
        var copy = (SceneEvent)Activator.CreateInstance(GetType())!;
        copy._bound = CloneBound(remap);
        return copy;
    }
}
