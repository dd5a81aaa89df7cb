using System.Diagnostics;

namespace Parrivo.Bench.Core;

/// <summary>
/// The designer's live reload on a copy of the shipped content: Level01 runs, its scene file is
/// saved with a change, and the time from the file event to the end of the first frame of the
/// restarted scene is measured, with the part after the watcher's quiet time on its own.
/// </summary>
public static class ReloadBench
{
    public static void Run(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 10;
        var folder = Path.Combine(Path.GetTempPath(), "parrivo-bench-reload-" + Guid.NewGuid().ToString("N"));
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), folder);
        Log.SetSinks();
        Engine.Reset();
        KeyValueStore.Use(new MemoryKeyValueBackend());
        _ = typeof(Vantaworks.GameManager);
        ContentDatabase.Load(folder);
        SceneManager.LoadScene("Level01");
        var reloader = ContentReloader.Start(folder, watch: true);
        try
        {
            for (var i = 0; i < 60; i++) Engine.Frame(1f / 60f);
            var scene = Path.Combine(folder, "scenes", "Level01.yaml");
            var totals = new List<double>();
            var afterSettle = new List<double>();
            var checks = new List<double>();
            // The first round warms the validator up (JIT): measured and shown apart.
            for (var round = 0; round <= rounds; round++)
            {
                var text = File.ReadAllText(scene);
                File.WriteAllText(scene, text.Contains("_timeBetweenSpawns: 0.6") ? text.Replace("_timeBetweenSpawns: 0.6", "_timeBetweenSpawns: 0.7") : text.Replace("_timeBetweenSpawns: 0.7", "_timeBetweenSpawns: 0.6"));
                var before = reloader.sceneReloadCount;
                var clock = Stopwatch.StartNew();
                while (reloader.sceneReloadCount == before)
                {
                    if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("no reload within 10 s of the save");
                    Engine.Frame(1f / 60f);
                    Thread.Sleep(1);
                }
                // The frame that swapped loaded the scene at its end; this is the new scene's first.
                Engine.Frame(1f / 60f);
                var total = Stopwatch.GetElapsedTime(reloader.handledEventTimestamp).TotalMilliseconds;
                if (round == 0)
                {
                    Console.WriteLine($"reload Level01, first (cold) round: {total:F0} ms from the file event to the new scene's first frame (check {reloader.lastCheckMilliseconds:F0} ms)");
                    continue;
                }
                totals.Add(total);
                afterSettle.Add(total - ContentWatcherSettle);
                checks.Add(reloader.lastCheckMilliseconds);
                for (var i = 0; i < 20; i++) Engine.Frame(1f / 60f);
            }
            totals.Sort();
            afterSettle.Sort();
            checks.Sort();
            Console.WriteLine($"reload Level01, {rounds} rounds: file event -> first frame of the new scene, median {totals[rounds / 2]:F1} ms (max {totals[^1]:F1}), of which {ContentWatcherSettle} ms is the quiet time a burst of saves is given");
            Console.WriteLine($"  after the quiet time: median {afterSettle[rounds / 2]:F1} ms (max {afterSettle[^1]:F1}); the check (read, validate the whole folder, swap) median {checks[rounds / 2]:F1} ms; errors {Log.errorCount}");
        }
        finally
        {
            reloader.Dispose();
            ContentDatabase.Unload();
            Engine.Reset();
            Directory.Delete(folder, recursive: true);
        }
    }

    // The watcher's quiet time (ContentWatcher.SettleMilliseconds).
    private const int ContentWatcherSettle = 200;

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
