namespace Parrivo;

/// <summary>
/// How a projectile moves. Named apart from the character's <see cref="Vantaworks.Behaviour_JoystickControllable.MovementType"/>,
/// which moves a body in other ways; content names the values, which stay as they were.
/// </summary>
public enum ProjectileMovementType
{
    /// <summary>One push when switched on; then the physics engine alone flies it.</summary>
    Force = 0,

    /// <summary>Its velocity is set along its direction at every physics step.</summary>
    Velocity = 1,
}
