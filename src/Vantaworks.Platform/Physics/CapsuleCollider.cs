/*
 * Turns radius, height and direction into a Jitter capsule, which is sized by its radius and its
 * straight part without the caps. CreateShape and Resize both get those two numbers from Scaled,
 * while GetPlacement supplies the turn onto the chosen axis.
 */
using Jitter2.Collision.Shapes;

namespace Vantaworks.Platform;

/// <summary>
/// A capsule collider: <see cref="height"/> end to end (caps included) along the object's X, Y or Z
/// axis (<see cref="direction"/> 0, 1, 2), <see cref="radius"/> around it.
/// </summary>
public class CapsuleCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private int _direction = 1;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            // The unsigned cast turns negatives into huge numbers, so one test rejects both ends.
            if ((uint)value > 2)
            {
                Log.Error($"A capsule direction is 0, 1 or 2 (X, Y, Z); '{name}' keeps {_direction}.");
                return;
            }
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 center, out Quaternion axis, out float volume)
    {
        Scaled(scale, out var r, out var length);
        GetPlacement(scale, out center, out axis);
        // A cylinder of the straight length plus two caps that together make one sphere.
        volume = MathF.PI * r * r * (length + 4f / 3f * r);
        return new ColliderCapsuleShape(this, r, length);
    }

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not ColliderCapsuleShape capsule) return false;
        Scaled(scale, out var r, out var length);
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }

    private void Scaled(Vector3 scale, out float radius, out float length)
    {
        var s = PhysicsMath.Abs(scale);
        var (along, across1, across2) = _direction switch
        {
            0 => (s.X, s.Y, s.Z),
            2 => (s.Z, s.X, s.Y),
            _ => (s.Y, s.X, s.Z),
        };
        // A capsule has a single radius, so the larger of the two cross scales wins.
        radius = Positive(MathF.Abs(_radius) * MathF.Max(across1, across2));
        // Radius 0.5 and height 2 along Y leave 1 at unit scale; at scale (2, 1, 1) the radius is
        // 1 and the length 0, a sphere.
        length = MathF.Max(MathF.Abs(_height) * along - 2f * radius, 0f);
    }

    internal override void GetPlacement(Vector3 scale, out Vector3 center, out Quaternion axis)
    {
        center = _center * scale;
        // The setter's check does not cover a serialized value, so one out of range falls back to
        // Y here, as in Scaled; the two must agree on the axis.
        axis = PhysicsMath.AxisRotation((uint)_direction <= 2 ? _direction : 1);
    }
}
