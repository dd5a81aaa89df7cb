namespace Vantaworks.Platform;

/// <summary>
/// The listeners a scene event was given in code: one is held as it is; a second brings a
/// <see cref="ListenerList{T}"/> that is kept from then on. Either way joining and leaving make no
/// garbage, where combining delegates made one at every change. Kept in a field and used in place.
/// </summary>
internal struct CodeListeners<T> where T : Delegate
{
    private T? _single;
    private ListenerList<T>? _list;

    public void Add(T? listener)
    {
        if (listener is null) return;
        if (_list is null && _single is null && listener.HasSingleTarget)
        {
            _single = listener;
            return;
        }
        _list ??= new ListenerList<T>();
        if (_single is not null)
        {
            _list.Add(_single);
            _single = null;
        }
        _list.Add(listener);
    }

    public void Remove(T? listener)
    {
        if (listener is null) return;
        if (_list is not null) _list.Remove(listener);
        else if (_single is not null && _single.Equals(listener)) _single = null;
    }

    public void Clear()
    {
        _single = null;
        _list?.Clear();
    }

    /// <summary>
    /// Runs <paramref name="first"/>, then calls <paramref name="call"/> with each listener there when
    /// the raise started, even if some leave or others join meanwhile (in <paramref name="first"/> too).
    /// The state is handed to both, so callers need no closure.
    /// </summary>
    public void Raise<TState>(TState state, Action<TState> first, Action<T, TState> call)
    {
        var single = _single;
        if (_list is not { } list)
        {
            first(state);
            if (single is not null) call(single, state);
            return;
        }
        var items = list.BeginRaise(out var count);
        try
        {
            first(state);
            for (var i = 0; i < count; i++) call(items[i], state);
        }
        finally
        {
            list.EndRaise(items, count);
        }
    }
}
