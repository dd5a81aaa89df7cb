namespace Vantaworks.Platform;

/// <summary>A banner's size in density-independent pixels.</summary>
public readonly record struct AdSize(int width, int height)
{
    /// <summary>The IAB full banner.</summary>
    public static readonly AdSize IABBanner = new(468, 60);
}
