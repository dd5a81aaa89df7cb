using System.Diagnostics;
using System.Reflection;

namespace Vantaworks.Platform;

/// <summary>What the game knows of itself and of the machine it runs on.</summary>
public static class Application
{
    public const string defaultIdentifier = "com.vantaworks.parrivo";

    private static string? _persistentDataPath;

    /// <summary>The application identifier, as stores and services know it.</summary>
    public static string identifier { get; set; } = defaultIdentifier;

    /// <summary>The game's version, from its entry assembly.</summary>
    public static string version { get; set; } = ReadVersion();

    /// <summary>True in development builds; the host's --release flag turns it off.</summary>
    public static bool isDebugBuild { get; set; } = true;

    /// <summary>False when no window or device is attached (headless runs and tests).</summary>
    public static bool isHeadless { get; set; } = true;

    /// <summary>The folder for saves and logs: --data-dir, else the user's data folder for this game.</summary>
    public static string persistentDataPath
    {
        get => _persistentDataPath ??= DefaultDataPath();
        set => _persistentDataPath = value;
    }

    /// <summary>The folder holding the game's content.</summary>
    public static string contentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Frames per second the host aims for; −1 lets it choose.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static bool isQuitting { get; private set; }

    /// <summary>Raised once when the game is about to quit.</summary>
    public static event Action? quitting;

    /// <summary>Asked by the host each frame: quit when set.</summary>
    public static bool quitRequested { get; private set; }

    /// <summary>Opens the last URL request here instead of the system (tests, headless runs).</summary>
    public static Action<Uri>? urlOpener;

    public static void Quit() => quitRequested = true;

    internal static void RaiseQuitting()
    {
        if (isQuitting) return;
        isQuitting = true;
        quitting?.Invoke();
    }

    /// <summary>
    /// Opens an address outside the game. Only http, https and market addresses are opened, and the
    /// system opener is started directly with the address as its one argument, never through a shell.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "market"))
        {
            Log.Warning($"Refusing to open '{url}': only http, https and market addresses are opened.");
            return false;
        }
        if (urlOpener is not null)
        {
            urlOpener(uri);
            return true;
        }
        if (isHeadless)
        {
            Log.Info($"Would open {uri.AbsoluteUri}");
            return true;
        }
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    internal static void ResetForTests()
    {
        quitRequested = false;
        isQuitting = false;
        quitting = null;
        urlOpener = null;
        targetFrameRate = -1;
        QualitySettings.vSyncCount = 0;
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static string DefaultDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "vantaworks");
        return Path.Combine(root, identifier);
    }
}
