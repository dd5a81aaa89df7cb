namespace Vantaworks.Platform;

/// <summary>
/// The 32 object layers: their names (from content) and which pairs of layers collide.
/// Layer 0 is "Default"; by default every pair collides.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    private static readonly string[] Names = new string[Count];
    private static readonly uint[] CollisionMasks = new uint[Count];

    static Layers() => Reset();

    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : "";

    /// <summary>The index of a named layer, or −1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Count; i++)
        {
            if (Names[i] == name) return i;
        }
        return -1;
    }

    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is from 0 to 31.");
        Names[layer] = name ?? "";
    }

    public static void IgnoreCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Count || (uint)b >= Count) throw new ArgumentOutOfRangeException(nameof(a), "A layer is from 0 to 31.");
        if (ignore)
        {
            CollisionMasks[a] &= ~(1u << b);
            CollisionMasks[b] &= ~(1u << a);
        }
        else
        {
            CollisionMasks[a] |= 1u << b;
            CollisionMasks[b] |= 1u << a;
        }
    }

    public static bool CanCollide(int a, int b) => (CollisionMasks[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The layers that objects on <paramref name="layer"/> collide with, as a mask.</summary>
    public static int GetCollisionMask(int layer) => (int)CollisionMasks[layer & 31];

    public static void Reset()
    {
        Array.Fill(Names, "");
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Array.Fill(CollisionMasks, uint.MaxValue);
    }
}
