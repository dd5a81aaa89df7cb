namespace Vantaworks.Platform;

/// <summary>The keys of one transform of a clip, found by its path under the animator.</summary>
internal sealed class ClipCurve
{
    public ClipCurve(string path, ClipChannel<Vector3>? position, ClipChannel<Quaternion>? rotation, ClipChannel<Vector3>? scale)
    {
        this.path = path;
        this.position = position;
        this.rotation = rotation;
        this.scale = scale;
    }

    public readonly string path;
    public readonly ClipChannel<Vector3>? position;
    public readonly ClipChannel<Quaternion>? rotation;
    public readonly ClipChannel<Vector3>? scale;

    /// <summary>The index of <see cref="path"/> among the controller's animated paths.</summary>
    public int slot;

    public static Vector3 Sample(ClipChannel<Vector3> c, float t)
    {
        c.Locate(t, out var i, out var b);
        return b == 0f ? c.values[i] : Vector3.Lerp(c.values[i], c.values[i + 1], b);
    }

    public static Quaternion Sample(ClipChannel<Quaternion> c, float t)
    {
        c.Locate(t, out var i, out var b);
        return b == 0f ? c.values[i] : Quaternion.Slerp(c.values[i], c.values[i + 1], b);
    }
}
