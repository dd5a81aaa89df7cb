namespace Vantaworks.Platform;

/// <summary>One point of a contact between two solid colliders, seen from one of them.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, float impulse, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.impulse = impulse;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    /// <summary>World position of the contact.</summary>
    public Vector3 point { get; }

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 normal { get; }

    /// <summary>Distance between the surfaces; negative while they overlap.</summary>
    public float separation { get; }

    /// <summary>Size of the impulse the solver applied at this point in the last step.</summary>
    public float impulse { get; }

    public Collider thisCollider { get; }

    public Collider otherCollider { get; }
}
