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

    public void Invoke(T argument)
    {
        // The listeners there now are called, even if some leave or others join meanwhile.
        var items = _listeners.BeginRaise(out var single, out var count);
        if (items is null)
        {
            InvokeBound(argument, typeof(T));
            single?.Invoke(argument);
            return;
        }
        try
        {
            InvokeBound(argument, typeof(T));
            for (var i = 0; i < count; i++) items[i](argument);
        }
        finally
        {
            _listeners.EndRaise(items, count);
        }
    }

    object ISceneCloneable.CloneWithRemap(Func<EngineObject?, EngineObject?> remap)
    {
        var copy = (SceneEvent<T>)Activator.CreateInstance(GetType())!;
        copy._bound = CloneBound(remap);
        return copy;
    }
}
