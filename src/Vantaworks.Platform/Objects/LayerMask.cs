namespace Vantaworks.Platform;

/// <summary>A set of layers as a 32-bit mask; content writes it as a list of layer names.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public static LayerMask everything => new(-1);

    public static LayerMask nothing => new(0);

    public readonly bool Contains(int layer) => (value & (1 << (layer & 31))) != 0;

    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = Layers.NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
