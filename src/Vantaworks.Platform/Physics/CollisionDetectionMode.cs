namespace Vantaworks.Platform;

/// <summary>Whether a fast body is swept between steps so that it does not pass through thin colliders.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
