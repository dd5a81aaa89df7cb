namespace Vantaworks.Platform;

/// <summary>
/// A headless engine for tests: a clean engine, fixed 1/60 s frames, seeded randomness, an
/// in-memory store and captured log lines. Dispose it to leave a clean engine behind.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public TestHost(int seed = 1)
    {
        Engine.Reset();
        Application.ResetForTests();
        Application.isHeadless = true;
        Autoplay.Reset();
        log = new CaptureLogSink();
        Log.SetSinks(log);
        Log.ResetCounters();
        Random.InitState(seed);
        KeyValueStore.Use(new MemoryKeyValueBackend());
    }

    public CaptureLogSink log { get; }

    /// <summary>Builds a scene from code and loads it as the active scene.</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        SceneManager.RegisterScene(name, build);
        SceneManager.LoadScene(name);
        return SceneManager.GetActiveScene();
    }

    /// <summary>Loads an empty scene to put objects in.</summary>
    public Scene LoadEmptyScene(string name = "Test") => LoadScene(name, static _ => { });

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Engine.Frame(FrameSeconds);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-4);
        Frame(Math.Max(frames, 0));
    }

    public void Dispose()
    {
        Engine.Reset();
        KeyValueStore.Use(new MemoryKeyValueBackend());
        Log.SetSinks(new ConsoleLogSink());
    }
}
