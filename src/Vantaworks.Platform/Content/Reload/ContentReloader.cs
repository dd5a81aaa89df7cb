using System.Diagnostics;

namespace Vantaworks.Platform;

/// <summary>
/// The designer's live reload (development builds): watches the running content folder, and when a
/// burst of saves has settled (or F5 is pressed) checks the whole folder with the validator that
/// `validate` uses. With any problem nothing changes and <see cref="problems"/> says why (the window
/// shows the first ones in a banner); else the new content is put in place between two frames, and
/// the open scene starts again when its own file, the layers or the tags changed.
/// </summary>
public sealed class ContentReloader : IFrameSystem, IDisposable
{
    /// <summary>Problems the window's banner shows; the log has them all.</summary>
    public const int BannerLines = 4;

    /// <summary>How long the "reloaded" toast stays, in real seconds.</summary>
    public const float ToastSeconds = 1.6f;

    public const string ToastText = "reloaded";

    private readonly ContentWatcher? _watcher;
    private readonly Action _checkChanged;
    private readonly Action _checkEverything;
    // The folder as the game read it, and when that was taken: the game's first reloader adopts the
    // snapshot started on a pool thread as the content was first read, so the first frame does not wait for it.
    private Task<(ContentSnapshot snapshot, long takenAt)> _applied;
    private IReadOnlyList<string> _problems = [];
    private bool _disposed;

    private ContentReloader(string folder, bool watch)
    {
        this.folder = Path.GetFullPath(folder);
        _checkChanged = () => Check(everything: false);
        _checkEverything = () => Check(everything: true);
        _applied = ContentSnapshot.TakeOrAdopt(this.folder);
        if (!watch) return;
        try
        {
            _watcher = new ContentWatcher(this.folder, OnSettled);
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            Log.Warning($"Content in {this.folder} is not watched ({e.Message}); F5 reloads it.");
        }
    }

    /// <summary>The reloader of the running game, or null (release builds, or not started).</summary>
    public static ContentReloader? current { get; private set; }

    /// <summary>Starts reloading the content in <paramref name="folder"/> (the one the game runs on); <paramref name="watch"/> false leaves F5 only.</summary>
    public static ContentReloader Start(string folder, bool watch)
    {
        current?.Dispose();
        var reloader = new ContentReloader(folder, watch);
        current = reloader;
        Engine.AddSystem(reloader);
        return reloader;
    }

    /// <summary>Stops the running game's reloader, if any.</summary>
    public static void StopCurrent() => current?.Dispose();

    public string folder { get; }

    public bool watching => _watcher is not null;

    /// <summary>Settled bursts and F5 presses handled (each one check of the folder).</summary>
    public int checkCount { get; private set; }

    /// <summary>Checks that put new content in place.</summary>
    public int reloadCount { get; private set; }

    /// <summary>Reloads that started the open scene again.</summary>
    public int sceneReloadCount { get; private set; }

    /// <summary>The problems of the last check, as "path:line: message"; empty once a save validates.</summary>
    public IReadOnlyList<string> problems => _problems;

    /// <summary>The unscaled time the "reloaded" toast was raised at, or −∞.</summary>
    public float toastShownAt { get; private set; } = float.NegativeInfinity;

    /// <summary>Whether the "reloaded" toast shows now.</summary>
    public bool toastVisible => Time.unscaledTime - toastShownAt < ToastSeconds;

    /// <summary>When the last event of the burst the latest check handled arrived (a <see cref="Stopwatch"/> timestamp; 0 for F5).</summary>
    public long handledEventTimestamp { get; private set; }

    /// <summary>How long the latest check took on the main thread: reading, validating and swapping (a scene it restarts loads at the end of that frame).</summary>
    public double lastCheckMilliseconds { get; private set; }

    /// <summary>Checks the folder at the start of the next frame, reloading everything in it (what F5 does).</summary>
    public void ReloadAll() => MainThread.Post(_checkEverything);

    int IFrameSystem.order => SystemOrder.Input + 1;

    void IFrameSystem.OnFixedStep(float step)
    {
    }

    void IFrameSystem.OnFrameUpdate()
    {
        // Read after the frame's input, posted for the next one: the swap never lands mid-frame.
        if (Application.isDebugBuild && Input.GetKeyDown(KeyCode.F5)) ReloadAll();
    }

    void IFrameSystem.OnFrameEnd()
    {
    }

    void IFrameSystem.OnEngineReset() => Dispose();

    // On the watcher's thread: the check itself runs on the main thread.
    private void OnSettled() => MainThread.Post(_checkChanged);

    private void Check(bool everything)
    {
        if (_disposed) return;
        var started = Stopwatch.GetTimestamp();
        try
        {
            CheckFolder(everything);
        }
        finally
        {
            lastCheckMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
    }

    private void CheckFolder(bool everything)
    {
        checkCount++;
        handledEventTimestamp = everything ? 0 : _watcher?.lastEventTimestamp ?? 0;
        var snapshot = ContentSnapshot.Take(folder);
        var (applied, appliedAt) = _applied.GetAwaiter().GetResult();
        // A save while the start-up snapshot was being taken may be in it already: then everything counts as changed.
        var raced = _watcher is { firstEventTimestamp: var first and not 0 } && first <= appliedAt;
        var changed = everything || raced ? new HashSet<string>(snapshot.files, StringComparer.Ordinal) : snapshot.ChangedSince(applied);
        if (changed.Count == 0)
        {
            // Saved back as it runs: nothing to swap, and nothing wrong any more.
            _problems = [];
            return;
        }
        var next = ContentValidator.CheckFolder(folder, out var found);
        if (found.Count > 0)
        {
            _problems = found;
            Log.Error($"Content reload: {found.Count} problem(s) in {folder}; the game keeps the content it runs:", found);
            return;
        }
        _problems = [];
        var running = ContentDatabase.current;
        var scene = SceneManager.GetActiveScene().name;
        var reloadScene = next.HasScene(scene) && (everything || changed.Contains(next.ScenePath(scene)!)
            || changed.Contains(ContentSettings.LayersFile) || changed.Contains(ContentSettings.TagsFile));
        try
        {
            if (running is null || running.folder != next.folder) next.Install(applyLayersAndTags: true);
            else
            {
                // The running content's plans may still be filling on a pool thread (the build's scenes checked ahead).
                lock (running.compileGate) ContentSwap.Apply(running, next, changed, applyLayersAndTags: reloadScene);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Content reload failed while swapping; F5 loads the folder again: {e}");
            return;
        }
        _applied = Task.FromResult((snapshot, 0L));
        reloadCount++;
        if (reloadScene)
        {
            sceneReloadCount++;
            SceneManager.LoadScene(scene);
            toastShownAt = Time.unscaledTime;
        }
        Log.Info($"Content reloaded: {changed.Count} file(s) changed{(reloadScene ? $", scene '{scene}' starts again" : "")}.");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _watcher?.Dispose();
        Engine.RemoveSystem(this);
        if (current == this) current = null;
    }
}
