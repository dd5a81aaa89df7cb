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
    /// Starts a raise over the listeners there now: the single one (the array is then null), or the
    /// first <paramref name="count"/> of the array returned, to be handed to <see cref="EndRaise"/>.
    /// </summary>
    public T[]? BeginRaise(out T? single, out int count)
    {
        single = _single;
        count = 0;
        return _list?.BeginRaise(out count);
    }

    public void EndRaise(T[]? walked, int count)
    {
        if (walked is not null) _list!.EndRaise(walked, count);
    }
}
