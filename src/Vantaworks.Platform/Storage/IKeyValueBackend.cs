namespace Vantaworks.Platform;

/// <summary>Where the key-value store keeps its entries between runs.</summary>
public interface IKeyValueBackend : IDisposable
{
    /// <summary>Replaces the contents of <paramref name="into"/> with every stored entry.</summary>
    void LoadAll(Dictionary<string, KeyValueEntry> into);

    /// <summary>
    /// Applies one batch atomically: all of it or none of it. With <paramref name="clearAll"/> every
    /// stored entry is removed first; then the changes apply in order.
    /// </summary>
    void Apply(bool clearAll, IReadOnlyList<KeyValueChange> changes);
}
