namespace Vantaworks.Platform;

/// <summary>A designer-bindable event with one argument; bound listeners may take it or a fixed value.</summary>
public class SceneEvent<T> : SceneEventBase, ISceneCloneable
{
    private Action<T>? _listeners;

    public void AddListener(Action<T> listener) => _listeners += listener;

    public void RemoveListener(Action<T> listener) => _listeners -= listener;

    public void RemoveAllListeners() => _listeners = null;

    internal override void RemoveCodeListeners() => _listeners = null;

    public void Invoke(T argument)
    {
        var listeners = _listeners;
        InvokeBound(argument, typeof(T));
        listeners?.Invoke(argument);
    }

    object ISceneCloneable.CloneWithRemap(Func<EngineObject?, EngineObject?> remap)
    {
        var copy = (SceneEvent<T>)Activator.CreateInstance(GetType())!;
        copy._bound = CloneBound(remap);
        return copy;
    }
}
