namespace Vantaworks.Platform;

/// <summary>Scene-wide look: ambient light from sky and ground, the sky gradient behind everything, and distance fog.</summary>
public static class RenderSettings
{
    static RenderSettings()
    {
        Reset();
        RenderSystem.EnsureRegistered();
    }

    /// <summary>Ambient light from above.</summary>
    public static Color ambientSkyColor { get; set; }

    /// <summary>Ambient light from below, blended with the sky's by how much a surface faces down.</summary>
    public static Color ambientGroundColor { get; set; }

    /// <summary>Multiplies both ambient colours.</summary>
    public static float ambientIntensity { get; set; }

    /// <summary>The plain ambient colour (the sky's); setting it sets sky and ground alike.</summary>
    public static Color ambientLight
    {
        get => ambientSkyColor;
        set
        {
            ambientSkyColor = value;
            ambientGroundColor = value;
        }
    }

    /// <summary>Top of the sky, drawn behind cameras that clear to the sky.</summary>
    public static Color skyTopColor { get; set; }

    /// <summary>The sky at the horizon.</summary>
    public static Color skyHorizonColor { get; set; }

    public static bool fog { get; set; }

    public static Color fogColor { get; set; }

    public static float fogStartDistance { get; set; }

    public static float fogEndDistance { get; set; }

    /// <summary>The default look: a warm afternoon.</summary>
    public static void Reset()
    {
        ambientSkyColor = new Color(0.50f, 0.55f, 0.66f);
        ambientGroundColor = new Color(0.40f, 0.34f, 0.30f);
        ambientIntensity = 1f;
        skyTopColor = new Color(0.43f, 0.71f, 0.95f);
        skyHorizonColor = new Color(1f, 0.87f, 0.70f);
        fog = true;
        fogColor = new Color(1f, 0.89f, 0.76f);
        fogStartDistance = 30f;
        fogEndDistance = 90f;
    }
}
