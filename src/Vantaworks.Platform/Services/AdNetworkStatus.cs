namespace Vantaworks.Platform;

/// <summary>What the ad network reports when it has started: the state of each adapter, by name.</summary>
public sealed class AdNetworkStatus
{
    public AdNetworkStatus(IReadOnlyDictionary<string, AdapterState> adapters) => adapterStatusMap = adapters;

    public IReadOnlyDictionary<string, AdapterState> adapterStatusMap { get; }

    public override string ToString()
    {
        var parts = new List<string>(adapterStatusMap.Count);
        foreach (var (name, state) in adapterStatusMap) parts.Add(name + "=" + state);
        return "AdNetworkStatus(" + string.Join(", ", parts) + ")";
    }
}
