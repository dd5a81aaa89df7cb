namespace Vantaworks.Platform;

/// <summary>One write of a commit batch: a key set to a value, or a key deleted.</summary>
public readonly struct KeyValueChange
{
    private KeyValueChange(string key, bool isDelete, KeyValueEntry entry)
    {
        this.key = key;
        this.isDelete = isDelete;
        this.entry = entry;
    }

    public string key { get; }

    public bool isDelete { get; }

    /// <summary>The new value; meaningless when <see cref="isDelete"/>.</summary>
    public KeyValueEntry entry { get; }

    public static KeyValueChange Set(string key, KeyValueEntry entry) => new(key, false, entry);

    public static KeyValueChange Delete(string key) => new(key, true, default);
}
