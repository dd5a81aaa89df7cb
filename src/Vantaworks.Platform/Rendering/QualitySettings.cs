namespace Vantaworks.Platform;

/// <summary>Global drawing settings the host applies.</summary>
public static class QualitySettings
{
    /// <summary>Display refreshes to wait per frame: 0 leaves the pacing to <see cref="Application.targetFrameRate"/>.</summary>
    public static int vSyncCount { get; set; }
}
