/*
 * Stores a box as centre and half-size and derives size, min and max from them on each read. Both
 * Encapsulate overloads change the box in place by way of its corners, while Transformed returns a
 * new one. Contains and Intersects expect extents of zero or more.
 */
namespace Vantaworks.Platform;

/// <summary>An axis-aligned box: centre and half-size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size
    {
        readonly get => extents * 2f;
        // The centre stays put, so the box grows or shrinks equally on both sides.
        set => extents = value * 0.5f;
    }

    public readonly Vector3 min => center - extents;

    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 point) =>
        point.X >= center.X - extents.X && point.X <= center.X + extents.X &&
        point.Y >= center.Y - extents.Y && point.Y <= center.Y + extents.Y &&
        point.Z >= center.Z - extents.Z && point.Z <= center.Z + extents.Z;

    /// <summary>
    /// Boxes overlap when their centres are no further apart on each axis than the half-sizes
    /// summed; touching faces count.
    /// </summary>
    public readonly bool Intersects(Bounds other) =>
        MathF.Abs(center.X - other.center.X) <= extents.X + other.extents.X &&
        MathF.Abs(center.Y - other.center.Y) <= extents.Y + other.extents.Y &&
        MathF.Abs(center.Z - other.center.Z) <= extents.Z + other.extents.Z;

    public void Encapsulate(Vector3 point)
    {
        // Both corners are read before the fields change, since min and max derive from them. In
        // X, −1…1 with a point at 3 becomes centre 1, extent 2.
        var lo = Vector3.Min(min, point);
        var hi = Vector3.Max(max, point);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }

    /// <summary>
    /// A zero-size box still counts as a point, so growing from default always takes in the origin.
    /// </summary>
    public void Encapsulate(Bounds other)
    {
        var lo = Vector3.Min(min, other.min);
        var hi = Vector3.Max(max, other.max);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }

    /// <summary>The box that holds this one after <paramref name="m"/> (row-vector convention).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Absolute values add up each axis's furthest reach whatever the signs: a unit half-size
        // turned 45° about Z reaches about 1.414 in X and Y.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds { center = c, extents = e };
    }

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(center, extents);

    public override readonly string ToString() => FormattableString.Invariant($"Center: {center}, Extents: {extents}");
}
