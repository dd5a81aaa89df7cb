using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantaworks.Desktop;

/// <summary>
/// The game's window: opens it, plugs the renderer, the input device and the sound device into the
/// engine, and runs frames. Either call <see cref="Run"/>, or drive it yourself:
/// <code>
/// using var host = DesktopHost.Open(options);
/// while (!host.shouldClose) host.Frame();
/// host.TakeScreenshot("shot.png");
/// </code>
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly Action _draw;
    private readonly ScriptedKeyPresses _keyScript = ScriptedKeyPresses.Parse(Environment.GetEnvironmentVariable(ScriptedKeyPresses.Variable));
    private int _appliedFrameRate;
    private bool _appliedVSync;
    private bool _open;
    private UIRenderer? _ui;
    private string? _raylibShotFolder;

    private DesktopHost(DesktopOptions options)
    {
        _options = options;
        _draw = renderer.DrawFrame;
    }

    public DesktopRenderer renderer { get; } = new();

    public DesktopInputDevice input { get; } = new();

    /// <summary>The sound device, or null when the machine has none.</summary>
    public RaylibAudioDevice? audio { get; private set; }

    public DesktopOptions options => _options;

    /// <summary>The window was closed or the game asked to quit.</summary>
    public bool shouldClose => !_open || RL.WindowShouldClose() || Application.quitRequested;

    /// <summary>Frames run so far.</summary>
    public int frameCount { get; private set; }

    /// <summary>Opens the window and hooks the engine to it.</summary>
    public static DesktopHost Open(DesktopOptions? options = null)
    {
        var host = new DesktopHost(options ?? new DesktopOptions());
        host.OpenWindow();
        return host;
    }

    /// <summary>
    /// Opens the window and runs frames until it is closed, the game quits, <paramref name="keepRunning"/>
    /// says no or <paramref name="frames"/> have run; then saves <paramref name="screenshotPath"/> if given
    /// and closes. Returns 0, or 1 when the screenshot could not be saved.
    /// </summary>
    public static int Run(DesktopOptions options, Func<bool>? keepRunning = null, int? frames = null, string? screenshotPath = null)
    {
        using var host = Open(options);
        while (!host.shouldClose && (frames is null || host.frameCount < frames) && (keepRunning?.Invoke() ?? true)) host.Frame();
        return screenshotPath is null || host.TakeScreenshot(screenshotPath) ? 0 : 1;
    }

    private void OpenWindow()
    {
        // Without a display raylib crashes inside InitWindow instead of failing: ask first.
        if (DisplayProbe.WhyNoDisplay() is { } why) throw new InvalidOperationException($"The window could not be opened: {why}.");
        // Raylib's own chatter stays out of the log; failures that matter are checked and reported here.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = (ConfigFlags)0;
        if (_options.msaa) flags |= ConfigFlags.Msaa4xHint;
        if (_options.resizable) flags |= ConfigFlags.ResizableWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(160, _options.width), Math.Max(160, _options.height), _options.title);
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?).");
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }
        _open = true;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(270, 480);
        if (_options.fullscreen) RL.ToggleBorderlessWindowed();
        ApplyFrameRate();
        Application.isHeadless = false;
        Screen.fullScreen = _options.fullscreen;
        ReportSize();
        ReportRefreshRate();
        renderer.Load();
        _ui = UIRenderer.Attach(renderer);
        Input.Install(input);
        if (_options.audio)
        {
            audio = RaylibAudioDevice.Open();
            AudioMixer.device = audio;
        }
        Engine.renderer = _draw;
    }

    /// <summary>Runs one frame of the engine, drawn to the window, timed by the window's clock.</summary>
    public void Frame()
    {
        if (!_open) return;
        ApplyFrameRate();
        ReportSize();
        // Hooks are put back each frame: an engine reset clears them.
        Engine.renderer = _draw;
        Engine.inputSampler ??= Input.Sample;
        if (!ContainsDevice(input)) Input.AddDevice(input);
        // The data folder is known once the game has started, after the window opened.
        if (_raylibShotFolder is null && Application.persistentDataPath.Length > 0) RedirectRaylibScreenshots();
        if (_keyScript.count > 0 && Application.isDebugBuild)
        {
            if (!ContainsDevice(_keyScript.device)) Input.AddDevice(_keyScript.device);
            _keyScript.Apply(frameCount);
        }
        var dt = frameCount == 0 ? 1f / 60f : RL.GetFrameTime();
        Engine.Frame(dt);
        // Read from this frame's input, so scripted presses count like the keyboard's.
        if (Input.GetKeyDown(KeyCode.F12))
        {
            renderer.RequestScreenshot(NextScreenshotPath());
            RemoveRaylibScreenshots();
        }
        if (Input.GetKeyDown(KeyCode.F3)) DebugOverlay.visible = !DebugOverlay.visible;
        frameCount++;
    }

    /// <summary>Where F12 saves: the given folder, or "screenshots" in the data folder.</summary>
    public string screenshotFolder => _options.screenshotFolder ?? Path.Combine(Application.persistentDataPath, "screenshots");

    // Raylib saves its own "screenshotNNN.png" on F12, into the folder that was current when the window
    // opened. Its storage path points at the buffer raylib's GetWorkingDirectory fills, so asking it once
    // from inside our screenshot folder moves those files there; they are removed as ours is taken.
    private unsafe void RedirectRaylibScreenshots()
    {
        var folder = screenshotFolder;
        var current = Directory.GetCurrentDirectory();
        try
        {
            Directory.CreateDirectory(folder);
            Directory.SetCurrentDirectory(folder);
            _ = RL.GetWorkingDirectory();
            _raylibShotFolder = folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The screenshot folder {folder} could not be made: {e.Message}");
            _raylibShotFolder = "";
        }
        finally
        {
            Directory.SetCurrentDirectory(current);
        }
    }

    private void RemoveRaylibScreenshots()
    {
        if (string.IsNullOrEmpty(_raylibShotFolder) || !Directory.Exists(_raylibShotFolder)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(_raylibShotFolder, "screenshot???.png")) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Raylib's own screenshot could not be removed: {e.Message}");
        }
    }

    /// <summary>Draws the current state once more and saves it as a PNG at <paramref name="path"/>.</summary>
    public bool TakeScreenshot(string path)
    {
        if (!_open)
        {
            Log.Error($"No window to take a screenshot of ({path}).");
            return false;
        }
        return renderer.Screenshot(path);
    }

    private static bool ContainsDevice(IInputDevice device)
    {
        var devices = Input.devices;
        for (var i = 0; i < devices.Count; i++)
        {
            if (ReferenceEquals(devices[i], device)) return true;
        }
        return false;
    }

    private void ApplyFrameRate()
    {
        var vSync = QualitySettings.vSyncCount > 0;
        if (vSync != _appliedVSync)
        {
            _appliedVSync = vSync;
            if (vSync) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
        var rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : _options.targetFrameRate;
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        RL.SetTargetFPS(Math.Max(0, rate));
    }

    private static void ReportSize() => Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());

    // Asked once the window is open; a display that names no monitor reports none (0).
    private static void ReportRefreshRate()
    {
        var monitor = RL.GetCurrentMonitor();
        Screen.refreshRate = monitor >= 0 && monitor < RL.GetMonitorCount() ? Math.Max(0, RL.GetMonitorRefreshRate(monitor)) : 0;
    }

    private string NextScreenshotPath()
    {
        var folder = screenshotFolder;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        return Path.Combine(folder, $"parrivo-{stamp}.png");
    }

    /// <summary>Unhooks the engine and closes sound and window.</summary>
    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        if (ReferenceEquals(Engine.renderer, _draw)) Engine.renderer = null;
        Input.RemoveDevice(input);
        Input.RemoveDevice(_keyScript.device);
        if (audio is not null)
        {
            if (ReferenceEquals(AudioMixer.device, audio)) AudioMixer.device = null;
            AudioMixer.StopAll();
            audio.Dispose();
            audio = null;
        }
        _ui?.Dispose();
        _ui = null;
        renderer.Dispose();
        RL.CloseWindow();
        Application.isHeadless = true;
    }
}
