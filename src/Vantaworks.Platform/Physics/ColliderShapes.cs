using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vantaworks.Platform;

/// <summary>A physics shape that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, Vector3 size) : BoxShape(size.ToJitter()), IColliderShape
{
    public Collider owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider owner { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider owner { get; } = owner;
}

/// <summary>A shape placed off its body's centre of mass (offset centres, child colliders, turned capsules).</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider owner { get; } = owner;
}
