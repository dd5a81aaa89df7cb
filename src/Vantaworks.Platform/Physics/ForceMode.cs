namespace Vantaworks.Platform;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> turns its vector into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over one physics step; mass counts.</summary>
    Force = 0,

    /// <summary>An instant change of momentum; mass counts.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity; mass is ignored.</summary>
    VelocityChange = 2,

    /// <summary>A continuous acceleration over one physics step; mass is ignored.</summary>
    Acceleration = 5,
}
