namespace Vantaworks.Platform;

/// <summary>How a canvas reaches the screen.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Put in front of a rendering camera at a plane distance; without a camera it behaves as an overlay.</summary>
    ScreenSpaceCamera = 1,
}
