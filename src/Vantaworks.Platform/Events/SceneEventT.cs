namespace Vantaworks.Platform;

/// <summary>A designer-bindable event with one argument; bound listeners may take it or a fixed value.</summary>
public class SceneEvent<T> : SceneEventBase, ISceneCloneable
{
    // Not readonly: used in place. Joining and leaving make no garbage (pooled copies, rows and
    // agents join and leave all the time).
    private CodeListeners<Action<T>> _listeners;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    internal override void RemoveCodeListeners() => _listeners.Clear();

    /// <summary>Calls the bound listeners, then those added in code that were there when it started.</summary>
    public void Invoke(T argument) =>
        _listeners.Raise((scene: this, argument), static s => s.scene.InvokeBound(s.argument, typeof(T)), static (listener, s) => listener(s.argument));

    object ISceneCloneable.CloneWithRemap(Func<EngineObject?, EngineObject?> remap)
    {
        var copy = (SceneEvent<T>)Activator.CreateInstance(GetType())!;
        copy._bound = CloneBound(remap);
        return copy;
    }
}
