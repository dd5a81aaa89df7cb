/*
 * Supplies box geometry to the base collider: changing the size only marks the shape dirty, and
 * CreateShape and Resize later both take their edges from ScaledSize, so a new shape and a reused
 * one come out the same.
 */
using Jitter2.Collision.Shapes;

namespace Vantaworks.Platform;

/// <summary>A box collider: <see cref="size"/> along the object's axes around <see cref="center"/>.</summary>
public class BoxCollider : Collider
{
    [SerializeField] private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 center, out Quaternion axis, out float volume)
    {
        var s = ScaledSize(scale);
        GetPlacement(scale, out center, out axis);
        volume = s.X * s.Y * s.Z;
        return new ColliderBoxShape(this, s);
    }

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not ColliderBoxShape box) return false;
        box.Size = ScaledSize(scale).ToJitter();
        return true;
    }

    private Vector3 ScaledSize(Vector3 scale)
    {
        // Without Abs, a mirrored scale would collapse to the minimum in Positive: size (1, 1, 1)
        // at scale (-2, 0, 1) gives (2, 0.0001, 1).
        var s = PhysicsMath.Abs(_size * scale);
        return new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }

    internal override void GetPlacement(Vector3 scale, out Vector3 center, out Quaternion axis)
    {
        center = _center * scale;
        axis = Quaternion.Identity;
    }
}
