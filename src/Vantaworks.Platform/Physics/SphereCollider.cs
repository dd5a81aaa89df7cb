/*
 * Builds and resizes the physics shape of a sphere; CreateShape and Resize both take the radius
 * from ScaledRadius, so a resized shape matches a new one.
 */
using Jitter2.Collision.Shapes;

namespace Vantaworks.Platform;

/// <summary>A sphere collider; the largest axis of the object's scale scales the radius.</summary>
public class SphereCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 center, out Quaternion axis, out float volume)
    {
        var r = ScaledRadius(scale);
        GetPlacement(scale, out center, out axis);
        volume = 4f / 3f * MathF.PI * r * r * r;
        return new ColliderSphereShape(this, r);
    }

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        // A shape of another kind is left untouched and reported as false.
        if (shape is not ColliderSphereShape sphere) return false;
        sphere.Radius = ScaledRadius(scale);
        return true;
    }

    /// <summary>
    /// Signs are dropped, so mirrored scales work: radius 0.5 at scale (1, −3, 2) gives 1.5.
    /// </summary>
    private float ScaledRadius(Vector3 scale) => Positive(MathF.Abs(_radius) * PhysicsMath.MaxAbs(scale));

    internal override void GetPlacement(Vector3 scale, out Vector3 center, out Quaternion axis)
    {
        // Scaled per axis, unlike the radius.
        center = _center * scale;
        axis = Quaternion.Identity;
    }
}
