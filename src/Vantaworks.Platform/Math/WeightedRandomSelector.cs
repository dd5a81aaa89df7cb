namespace Vantaworks.Platform;

/// <summary>
/// Integer keys with non-negative integer weights; picks one key with probability weight ÷ total,
/// with replacement (the set is unchanged). Uses the engine's seedable <see cref="Random"/>.
/// </summary>
public sealed class WeightedRandomSelector
{
    private readonly List<int> _keys = new();
    private readonly List<int> _weights = new();
    private long _total;

    public int count => _keys.Count;

    public long totalWeight => _total;

    /// <summary>Room for <paramref name="count"/> keys, so filling the set again and again allocates nothing.</summary>
    public void EnsureCapacity(int count)
    {
        _keys.EnsureCapacity(count);
        _weights.EnsureCapacity(count);
    }

    public void Clear()
    {
        _keys.Clear();
        _weights.Clear();
        _total = 0;
    }

    /// <summary>Adds a key; a negative weight or a key already present is refused with an error.</summary>
    public bool Add(int key, int weight)
    {
        if (weight < 0)
        {
            Log.Error($"Weighted selector: key {key} cannot have the negative weight {weight}.");
            return false;
        }
        if (_keys.Contains(key))
        {
            Log.Error($"Weighted selector: key {key} is already present.");
            return false;
        }
        _keys.Add(key);
        _weights.Add(weight);
        _total += weight;
        return true;
    }

    /// <summary>Picks a key; false with an error when the set is empty or all weights are 0.</summary>
    public bool TryPick(out int key)
    {
        key = 0;
        if (_total <= 0)
        {
            Log.Error(_keys.Count == 0 ? "Weighted selector: cannot pick from an empty set." : "Weighted selector: cannot pick when every weight is 0.");
            return false;
        }
        // A point in [0, total): integer maths keeps each key's chance exact.
        var point = (long)(Random.Range(0f, 1f) * _total);
        if (point >= _total) point = _total - 1;
        for (var i = 0; i < _keys.Count; i++)
        {
            point -= _weights[i];
            if (point < 0)
            {
                key = _keys[i];
                return true;
            }
        }
        key = _keys[^1];
        return true;
    }
}
