namespace Vantaworks.Platform;

/// <summary>Keeps entries in memory only: for tests, tools, and when no file can be used.</summary>
public sealed class MemoryKeyValueBackend : IKeyValueBackend
{
    private readonly Dictionary<string, KeyValueEntry> _entries = new(StringComparer.Ordinal);

    /// <summary>Number of batches applied so far.</summary>
    public int commitCount { get; private set; }

    public int count => _entries.Count;

    public bool TryGet(string key, out KeyValueEntry entry) => _entries.TryGetValue(key, out entry);

    public void LoadAll(Dictionary<string, KeyValueEntry> into)
    {
        into.Clear();
        foreach (var pair in _entries) into[pair.Key] = pair.Value;
    }

    public void Apply(bool clearAll, IReadOnlyList<KeyValueChange> changes)
    {
        if (clearAll) _entries.Clear();
        for (var i = 0; i < changes.Count; i++)
        {
            var change = changes[i];
            if (change.isDelete) _entries.Remove(change.key);
            else _entries[change.key] = change.entry;
        }
        commitCount++;
    }

    public void Dispose()
    {
    }
}
