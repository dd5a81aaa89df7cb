namespace Vantaworks.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed class DesktopOptions
{
    public string title { get; set; } = "Parrivo";

    public int width { get; set; } = 540;

    public int height { get; set; } = 960;

    public bool resizable { get; set; } = true;

    /// <summary>Fill the monitor with a borderless window.</summary>
    public bool fullscreen { get; set; }

    /// <summary>Four-sample anti-aliasing.</summary>
    public bool msaa { get; set; } = true;

    /// <summary>Frames per second aimed for; <see cref="Application.targetFrameRate"/> overrides it while set.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>Open the sound card (without one the game plays silently).</summary>
    public bool audio { get; set; } = true;

    /// <summary>Where F12 saves screenshots; null: a "screenshots" folder in the data folder.</summary>
    public string? screenshotFolder { get; set; }
}
