namespace Vantaworks.Platform;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    /// <summary>World position of the hit.</summary>
    public Vector3 point { get; internal set; }

    /// <summary>Surface normal at the hit, pointing back towards the caster.</summary>
    public Vector3 normal { get; internal set; }

    /// <summary>Distance from the origin along the direction.</summary>
    public float distance { get; internal set; }

    /// <summary>The collider hit (null in a hit that was never filled).</summary>
    public Collider collider { get; internal set; }

    /// <summary>The body the collider belongs to, if any.</summary>
    public readonly Rigidbody? rigidbody => collider is null ? null : collider.attachedRigidbody;

    /// <summary>The body's transform when there is a body, else the collider's.</summary>
    public readonly Transform transform => rigidbody?.transform ?? collider?.transform!;
}
