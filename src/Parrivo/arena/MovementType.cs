namespace Parrivo;

/// <summary>
/// How a projectile moves. Not the character's <see cref="Vantaworks.Behaviour_JoystickControllable.MovementType"/>:
/// that one moves a body in other ways, so the two keep their own values.
/// </summary>
public enum MovementType
{
    /// <summary>One push when switched on; then the physics engine alone flies it.</summary>
    Force = 0,

    /// <summary>Its velocity is set along its direction at every physics step.</summary>
    Velocity = 1,
}
