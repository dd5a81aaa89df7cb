namespace Vantaworks.Platform;

/// <summary>What a behaviour is told about a contact between two solid colliders.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;
}
