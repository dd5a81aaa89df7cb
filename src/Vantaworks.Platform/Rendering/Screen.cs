namespace Vantaworks.Platform;

/// <summary>The game's drawing surface: the window on the desktop, a phone-sized portrait surface headless.</summary>
public static class Screen
{
    public const int defaultWidth = 540;
    public const int defaultHeight = 960;

    // A phone held upright is about 2.7 inches wide: the window stands for one.
    private const float PhoneWidthInches = 2.7f;

    private static Rect? _safeArea;

    static Screen() => RenderSystem.EnsureRegistered();

    public static int width { get; private set; } = defaultWidth;

    public static int height { get; private set; } = defaultHeight;

    /// <summary>Pixels per inch of the surface, as if it were a phone of the same pixel width.</summary>
    public static float dpi { get; private set; } = defaultWidth / PhoneWidthInches;

    /// <summary>The part of the screen not covered by notches or system bars, in pixels from the bottom-left corner.</summary>
    public static Rect safeArea
    {
        get => _safeArea ?? new Rect(0f, 0f, width, height);
        set => _safeArea = value;
    }

    public static bool fullScreen { get; set; }

    public static float aspect => height > 0 ? (float)width / height : 1f;

    /// <summary>The display's refresh rate in hertz, as the host reports it; 0 when none is reported.</summary>
    public static int refreshRate { get; set; }

    /// <summary>Hosts report the surface size here each frame.</summary>
    public static void SetSize(int newWidth, int newHeight, float? newDpi = null)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
        dpi = newDpi is > 0f ? newDpi.Value : width / PhoneWidthInches;
    }

    /// <summary>Back to the whole screen as the safe area.</summary>
    public static void ResetSafeArea() => _safeArea = null;

    internal static void Reset()
    {
        SetSize(defaultWidth, defaultHeight);
        _safeArea = null;
        fullScreen = false;
        refreshRate = 0;
    }
}
