namespace Vantaworks.Platform;

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,

    /// <summary>A pie that grows around the centre.</summary>
    Radial360 = 4,
}
