namespace Vantaworks.Platform;

/// <summary>How a body's drawn pose is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>Drawn where the last step left it.</summary>
    None = 0,

    /// <summary>Drawn between the last two steps' poses.</summary>
    Interpolate = 1,

    /// <summary>Drawn ahead of the last step by its velocity.</summary>
    Extrapolate = 2,
}
