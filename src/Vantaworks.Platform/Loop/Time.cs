namespace Vantaworks.Platform;

/// <summary>Frame and game time, as the frame loop last set them.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Seconds of game time this frame (the fixed step inside physics steps), scaled and capped at <see cref="maximumDeltaTime"/>.</summary>
    public static float deltaTime { get; internal set; }

    public static float unscaledDeltaTime { get; internal set; }

    public static float smoothDeltaTime { get; internal set; }

    public static float fixedDeltaTime { get; set; } = 0.02f;

    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Global speed of game time; 0 pauses it. Negative values are taken as 0.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game time since start (the time of the current physics step inside one).</summary>
    public static float time => (float)timeAsDouble;

    public static double timeAsDouble { get; internal set; }

    public static float fixedTime => (float)fixedTimeAsDouble;

    public static double fixedTimeAsDouble { get; internal set; }

    public static float unscaledTime => (float)unscaledTimeAsDouble;

    public static double unscaledTimeAsDouble { get; internal set; }

    /// <summary>Real seconds since start, advanced by the frame loop (so fixed-step hosts stay repeatable).</summary>
    public static float realtimeSinceStartup => (float)unscaledTimeAsDouble;

    public static int frameCount { get; internal set; }

    /// <summary>True while the loop runs physics steps.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    internal static void Reset()
    {
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        smoothDeltaTime = 0f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        _timeScale = 1f;
        timeAsDouble = 0;
        fixedTimeAsDouble = 0;
        unscaledTimeAsDouble = 0;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
