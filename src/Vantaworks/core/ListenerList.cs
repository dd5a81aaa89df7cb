namespace Vantaworks;

/// <summary>
/// The listeners of an event that objects join and leave all the time (pooled cannons on every
/// round): adding and removing allocate nothing, unlike combining delegates. A raise calls those
/// there when it starts, in order, as a delegate's invocation list would, even if they leave meanwhile.
/// </summary>
internal sealed class ListenerList<T> where T : Delegate
{
    private readonly List<T> _items;
    // Snapshots for raises in progress (a listener may raise again).
    private readonly Stack<T[]> _spare = new();

    public ListenerList()
        : this(0)
    {
    }

    /// <summary>With room for <paramref name="capacity"/> listeners, and a snapshot that size, made now rather than at the first joins and raise.</summary>
    public ListenerList(int capacity)
    {
        _items = new List<T>(capacity);
        if (capacity > 0) _spare.Push(new T[capacity]);
    }

    public void Add(T? listener)
    {
        if (listener is null) return;
        if (listener.HasSingleTarget)
        {
            _items.Add(listener);
            return;
        }
        foreach (var d in listener.GetInvocationList()) _items.Add((T)d);
    }

    /// <summary>Removes the last time <paramref name="listener"/> was added, as removing a delegate does.</summary>
    public void Remove(T? listener)
    {
        if (listener is null) return;
        if (listener.HasSingleTarget)
        {
            var i = _items.LastIndexOf(listener);
            if (i >= 0) _items.RemoveAt(i);
            return;
        }
        foreach (var d in listener.GetInvocationList()) Remove((T)d);
    }

    public void Raise(Action<T> call)
    {
        var count = _items.Count;
        if (count == 0) return;
        var snapshot = _spare.Count > 0 && _spare.Peek().Length >= count ? _spare.Pop() : new T[Math.Max(4, count * 2)];
        _items.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++) call(snapshot[i]);
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            _spare.Push(snapshot);
        }
    }
}
