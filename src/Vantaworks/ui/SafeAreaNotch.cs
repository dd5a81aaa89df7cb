namespace Vantaworks;

/// <summary>
/// The debug action "Simulate Notch": insets the screen's safe area as a notched phone held upright
/// does (a notch on top, a home bar below, rounded corners at the sides), and puts it back on a second press.
/// </summary>
public static class SafeAreaNotch
{
    public const string ACTION_NAME = "Simulate Notch";
    public const string ACTION_SECTION = "Debug";

    /// <summary>Fractions of the screen's height (top, bottom) and width (each side) the notched phone loses.</summary>
    public static float topInset = 0.055f;
    public static float bottomInset = 0.035f;
    public static float sideInset = 0.02f;

    public static bool isSimulating { get; private set; }

    /// <summary>The notched safe area for a screen of this size, in pixels from the bottom-left corner.</summary>
    public static Rect NotchedArea(int width, int height)
    {
        var side = MathF.Round(width * sideInset);
        var top = MathF.Round(height * topInset);
        var bottom = MathF.Round(height * bottomInset);
        return new Rect(side, bottom, MathF.Max(1f, width - 2f * side), MathF.Max(1f, height - top - bottom));
    }

    public static void Toggle()
    {
        isSimulating = !isSimulating;
        if (isSimulating) Screen.safeArea = NotchedArea(Screen.width, Screen.height);
        else Screen.ResetSafeArea();
    }

    [StartupOperation(StartupMoment.AfterFirstSceneLoad)]
    private static void Initialize()
    {
        isSimulating = false;
        if (Application.isDebugBuild) VantaDebugger.AddAction(Toggle, ACTION_NAME, ACTION_SECTION, "Switch simulated notch...");
    }
}
