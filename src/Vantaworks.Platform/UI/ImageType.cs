namespace Vantaworks.Platform;

public enum ImageType
{
    /// <summary>The whole picture (or plain colour) over the rectangle.</summary>
    Simple = 0,

    /// <summary>Only <c>fillAmount</c> of it, along the fill method (progress bars, cool-downs).</summary>
    Filled = 3,
}
