namespace Vantaworks.Platform;

/// <summary>
/// The behaviours one lifecycle step calls. Removal leaves a hole so a pass in progress is never
/// disturbed; holes are closed between passes.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private readonly Func<Behaviour, int> _getSlot;
    private readonly Action<Behaviour, int> _setSlot;

    public BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int count => _count;

    public Behaviour?[] items => _items;

    public void Add(Behaviour b)
    {
        if (_getSlot(b) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = b;
        _setSlot(b, _count);
        _count++;
    }

    public void Remove(Behaviour b)
    {
        var slot = _getSlot(b);
        if (slot < 0) return;
        _items[slot] = null;
        _setSlot(b, -1);
        _holes++;
    }

    /// <summary>Closes the holes left by removals, keeping the order of the rest.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            if (write != read)
            {
                _items[write] = b;
                _setSlot(b, write);
            }
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    public void Clear()
    {
        for (var i = 0; i < _count; i++)
        {
            if (_items[i] is { } b) _setSlot(b, -1);
        }
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
