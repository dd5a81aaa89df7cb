namespace Vantaworks.Platform;

/// <summary>
/// Starts and stops the game the same way for every host: data folder, log file, store, content,
/// start-up operations around the first scene load; and on the way out, quitting notice and commit.
/// </summary>
public static class GameSession
{
    public const string LogFileName = "parrivo.log";

    private static FileLogSink? _fileLog;

    /// <summary>Boots the game; false (with an error line) when the first scene could not be loaded.</summary>
    /// <param name="gameAssemblies">The assemblies whose components, assets and start-up operations the game uses.</param>
    public static bool Start(HostOptions options, string contentFolder, params System.Reflection.Assembly[] gameAssemblies)
    {
        // Loaded by being named; the scanners of content and start-up operations see loaded assemblies.
        _ = gameAssemblies.Length;
        // First uses that need nothing of this start run on other cores meanwhile: the YAML parser's
        // warm-up, the index of content types, the search for start-up operations, and the
        // framework's JSON and regular expressions.
        YamlFile.WarmUp();
        ContentTypes.Prepare();
        StartupOperations.Prepare();
        RuntimeWarmUp.Start();
        MainThread.BindToCurrentThread();
        // The in-game console shows lines from the very start of the session.
        Log.RemoveSink(ConsoleLog.shared);
        Log.AddSink(ConsoleLog.shared);
        Application.isDebugBuild = !options.release;
        if (options.dataDir is not null) Application.persistentDataPath = Path.GetFullPath(options.dataDir);
        Application.contentPath = contentFolder;
        Autoplay.enabled = options.autoplay;
        if (options.autoplay) Autoplay.resultReported += PrintResult;
        _levelsWanted = options.levels;
        _resultCount = 0;
        if (options.seed is { } seed) Random.InitState(seed);

        var dataDir = Application.persistentDataPath;
        try
        {
            Directory.CreateDirectory(dataDir);
            _fileLog = new FileLogSink(Path.Combine(dataDir, LogFileName));
            Log.AddSink(_fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot write the log in {dataDir}: {e.Message}");
        }
        Haptics.OpenLog(Path.Combine(dataDir, Haptics.LogFileName));
        // The store opens on another core while the content is indexed: neither needs the other, and
        // both are first uses of a library (SQLite, YAML) that take a while to warm.
        var storePath = Path.Combine(dataDir, SqliteKeyValueBackend.DefaultFileName);
        var store = Task.Run(() => SqliteKeyValueBackend.Open(storePath));
        var content = ContentDatabase.Load(contentFolder, options.scene);
        var scene = options.scene ?? (SceneManager.sceneCountInBuildSettings > 0 ? SceneManager.buildScenes[0] : null);
        // The first scene is read and checked while the store is still opening; its load then only builds it.
        if (scene is not null && content.HasScene(scene)) content.PlanScene(scene);
        KeyValueStore.Use(store.GetAwaiter().GetResult());
        if (scene is null)
        {
            Log.Error("The build lists no scenes.");
            return false;
        }
        if (!SceneManager.CanLoad(scene))
        {
            Log.Error($"There is no scene '{scene}'. The build has: {string.Join(", ", SceneManager.buildScenes)}.");
            return false;
        }

        StartupOperations.Run(StartupMoment.BeforeFirstSceneLoad);
        SceneManager.LoadScene(scene);
        if (SceneManager.GetActiveScene().name != scene) return false;
        StartupOperations.Run(StartupMoment.AfterFirstSceneLoad);
        // The build's other scenes are checked on a pool thread while the first one plays.
        content.PlanBuildScenesAhead(scene);
        // The designer's reload: F5 in every development build, saves too while watching.
        if (!options.release) ContentReloader.Start(contentFolder, options.watchContent);
        return true;
    }

    private static int? _levelsWanted;
    private static int _resultCount;

    // A second of play after the last wanted result line, so the level's end (saved progress) runs.
    private const int FramesAfterLastResult = 60;
    private static readonly QuitCountdown LastResultCountdown = new();

    /// <summary>Results printed so far (one per level attempt the bot played).</summary>
    public static int resultCount => _resultCount;

    /// <summary>The bot's outcome of each attempt, one line for whoever drives the run; --levels ends the run after the N-th.</summary>
    private static void PrintResult(string result)
    {
        if (_levelsWanted is { } wanted && _resultCount >= wanted) return;
        _resultCount++;
        Console.Out.WriteLine("result: " + result);
        Console.Out.Flush();
        if (_levelsWanted is { } n && _resultCount >= n)
        {
            Engine.EnsureSystem(LastResultCountdown);
            LastResultCountdown.Start(FramesAfterLastResult);
        }
    }

    /// <summary>Runs the loop without a window: <paramref name="frames"/> frames as fast as it can, or in real time until the game quits.</summary>
    public static void RunHeadless(int? frames)
    {
        const float step = 1f / 60f;
        // No devices, but the touch layer still refreshes each frame, so replayed touches play headless too.
        Engine.inputSampler ??= Input.Sample;
        // Counting levels needs no clock: play them at full speed.
        if (frames is null && _levelsWanted is not null) frames = int.MaxValue;
        if (frames is { } n)
        {
            for (var i = 0; i < n && !Application.quitRequested; i++) Engine.Frame(step);
            return;
        }
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (!stop.IsCancellationRequested && !Application.quitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            Engine.Frame((float)(now - last));
            last = now;
            var sleep = step - (clock.Elapsed.TotalSeconds - now);
            if (sleep > 0) Thread.Sleep(TimeSpan.FromSeconds(sleep));
        }
    }

    /// <summary>Tells the game it is quitting and commits the store.</summary>
    public static void Stop()
    {
        if (_levelsWanted is { } wanted && _resultCount < wanted) Log.Error($"--levels {wanted}: the run ended after {_resultCount} result line(s).");
        _levelsWanted = null;
        ContentReloader.StopCurrent();
        Application.RaiseQuitting();
        KeyValueStore.Shutdown();
        Haptics.CloseLog();
        if (_fileLog is not null)
        {
            Log.RemoveSink(_fileLog);
            _fileLog.Dispose();
            _fileLog = null;
        }
    }
}
