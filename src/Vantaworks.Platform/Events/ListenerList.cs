namespace Vantaworks.Platform;

/// <summary>
/// The listeners of an event that objects join and leave all the time (pooled copies, rows shown
/// and hidden, agents knocked out): kept in an array that is reused, so adding and removing make no
/// garbage once it has grown, unlike combining delegates. It behaves as a combined delegate would:
/// a combined listener joins as its parts, removing takes out the last run of those parts, and a
/// raise calls the listeners there when it starts, in order, even if they leave or others join
/// meanwhile. A change during a raise works on a second array, which is kept for the next time.
/// </summary>
public sealed class ListenerList<T> where T : Delegate
{
    private T[] _items = [];
    private int _count;
    // Raises under way; while any is, the current array may be walked and is changed only in a copy.
    private int _raising;
    private bool _walked;
    private T[]? _spare;

    public ListenerList()
    {
    }

    /// <summary>
    /// Room for <paramref name="capacity"/> listeners made now, with the second array a change during a
    /// raise needs: for a list made as its owner wakes, so its first listeners and first raise in play make none.
    /// </summary>
    public ListenerList(int capacity)
    {
        _items = new T[capacity];
        _spare = new T[capacity];
    }

    public int count => _count;

    public void Add(T? listener)
    {
        if (listener is null) return;
        if (listener.HasSingleTarget)
        {
            Writable(_count + 1);
            _items[_count++] = listener;
            return;
        }
        var parts = listener.GetInvocationList();
        Writable(_count + parts.Length);
        foreach (var d in parts) _items[_count++] = (T)d;
    }

    /// <summary>Takes out the last place where <paramref name="listener"/>'s parts stand in a row; nothing when they do not.</summary>
    public void Remove(T? listener)
    {
        if (listener is null || _count == 0) return;
        if (listener.HasSingleTarget)
        {
            var at = Array.LastIndexOf(_items, listener, _count - 1, _count);
            if (at >= 0) RemoveRange(at, 1);
            return;
        }
        var parts = listener.GetInvocationList();
        for (var start = _count - parts.Length; start >= 0; start--)
        {
            if (!RunAt(start, parts)) continue;
            RemoveRange(start, parts.Length);
            return;
        }
    }

    public void Clear()
    {
        if (_count == 0) return;
        Writable(0);
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    /// <summary>
    /// Starts a raise: the listeners there now, the first <paramref name="count"/> of the array
    /// returned. Hand both to <see cref="EndRaise"/> when done (in a finally).
    /// </summary>
    public T[] BeginRaise(out int count)
    {
        _raising++;
        _walked = true;
        count = _count;
        return _items;
    }

    public void EndRaise(T[] walked, int count)
    {
        if (--_raising > 0) return;
        _walked = false;
        if (ReferenceEquals(walked, _items) || walked.Length == 0) return;
        // Left behind by a change during the raise: no raise walks it now, so it serves the next such change.
        Array.Clear(walked, 0, count);
        _spare = walked;
    }

    /// <summary>Calls <paramref name="call"/> with each listener there when the raise starts.</summary>
    public void Raise(Action<T> call)
    {
        var items = BeginRaise(out var n);
        try
        {
            for (var i = 0; i < n; i++) call(items[i]);
        }
        finally
        {
            EndRaise(items, n);
        }
    }

    private bool RunAt(int start, Delegate[] parts)
    {
        for (var j = 0; j < parts.Length; j++)
        {
            if (!Equals(_items[start + j], parts[j])) return false;
        }
        return true;
    }

    private void RemoveRange(int at, int length)
    {
        Writable(_count);
        Array.Copy(_items, at + length, _items, at, _count - at - length);
        _count -= length;
        Array.Clear(_items, _count, length);
    }

    // Makes the array safe to change and big enough for `needed`: a copy while a raise may walk it.
    private void Writable(int needed)
    {
        if (!_walked && _items.Length >= needed) return;
        var size = Math.Max(needed, _items.Length);
        if (size > _items.Length) size = Math.Max(Math.Max(4, _items.Length * 2), needed);
        T[] next;
        if (_spare is { } spare && spare.Length >= size)
        {
            next = spare;
            _spare = null;
        }
        else
        {
            next = new T[size];
        }
        Array.Copy(_items, next, _count);
        _items = next;
        _walked = false;
    }
}
