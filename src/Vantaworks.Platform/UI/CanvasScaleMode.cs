namespace Vantaworks.Platform;

/// <summary>How a canvas scaler turns screen pixels into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <c>scaleFactor</c> pixels, whatever the screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>The canvas keeps the reference resolution, blending between fitting its width and its height.</summary>
    ScaleWithScreenSize = 1,
}
