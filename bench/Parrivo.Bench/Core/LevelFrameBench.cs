using System.Diagnostics;

namespace Parrivo.Bench.Core;

/// <summary>
/// The real game without a window: Level01 played by its bot, measured once play is under way —
/// time per frame and bytes allocated per frame across cannons, projectiles, physics, UI and tweens.
/// </summary>
public static class LevelFrameBench
{
    public static void Run()
    {
        Log.SetSinks();
        Engine.Reset();
        KeyValueStore.Use(new MemoryKeyValueBackend());
        Random.InitState(7);
        Autoplay.enabled = true;
        ContentDatabase.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        _ = typeof(Vantaworks.GameManager);
        SceneManager.LoadScene("Level01");
        const float dt = 1f / 60f;
        for (var i = 0; i < 300; i++) Engine.Frame(dt); // past the tap to play, first cannons up

        const int frames = 1200;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Engine.Frame(dt);
        watch.Stop();
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine($"Level01 headless with the bot, frames 300-1500: {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame, {bytes:F0} B/frame allocated, errors {Log.errorCount}");

        // Allocation comes from gameplay events (a cannon rising, a shot, a knock-out), not from every frame.
        var quiet = 0;
        for (var i = 0; i < 600; i++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            Engine.Frame(dt);
            if (GC.GetAllocatedBytesForCurrentThread() == start) quiet++;
        }
        Console.WriteLine($"  frames that allocated nothing: {quiet} of 600");
        ContentDatabase.Unload();
        Autoplay.enabled = false;
        Engine.Reset();
    }
}
