using System.Diagnostics;
using Vantaworks.Desktop;

namespace Parrivo.Bench.Desktop;

/// <summary>
/// The playground's frame cost in a real window against raylib alone drawing the same frame, in the
/// same window and run: rounds of the game (bot, physics, interface, renderer) alternate with rounds
/// of the raw loop, uncapped. Needs a display: run it under xvfb-run on a machine without one.
/// <code>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Parrivo.Bench -- desktop [--frames N] [--rounds R] [--screenshots DIR]</code>
/// With --screenshots, the game's frame and the raw loop's are saved there (game.png, raw.png) to compare.
/// </summary>
public static class DesktopBench
{
    public static void Run(string[] args)
    {
        var frames = Option(args, "--frames", 600);
        var rounds = Option(args, "--rounds", 3);
        var data = Directory.CreateTempSubdirectory("parrivo-bench-");
        var log = new CaptureLogSink();
        Log.SetSinks(log);
        try
        {
            var options = HostOptions.Parse(["--scene", "Playground", "--autoplay", "--seed", "1", "--data-dir", data.FullName], out var error)
                ?? throw new InvalidOperationException(error);
            using var window = DesktopHost.Open(new DesktopOptions { targetFrameRate = 0, audio = false });
            if (!GameSession.Start(options, Path.Combine(AppContext.BaseDirectory, "content"), typeof(Parrivo.Program).Assembly, typeof(Vantaworks.GameManager).Assembly))
                throw new InvalidOperationException("The playground did not load: " + string.Join("; ", log.errors));
            try
            {
                // Let the bot get going and tiered compilation settle.
                var warm = Stopwatch.StartNew();
                while (warm.Elapsed.TotalSeconds < 3.0) window.Frame();

                var snapshot = PlaygroundSnapshot.Take();
                using var raw = new RawPlaygroundLoop(snapshot);
                for (var i = 0; i < 60; i++) raw.DrawFrame();
                if (Text(args, "--screenshots") is { } folder)
                {
                    Directory.CreateDirectory(folder);
                    window.TakeScreenshot(Path.Combine(folder, "game.png"));
                    raw.DrawFrame(Path.GetFullPath(Path.Combine(folder, "raw.png")));
                }

                Console.WriteLine($"desktop frame: Playground at {Screen.width}x{Screen.height}, {snapshot.meshes.Count} meshes, {snapshot.shadows.Count} blob shadows, {snapshot.ui.Count} interface draws; {rounds} rounds of {frames} frames, uncapped");
                var game = new List<double>();
                var baseline = new List<double>();
                long allocated = 0;
                for (var r = 0; r < rounds; r++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    game.Add(Time(frames, window.Frame));
                    allocated = Math.Max(allocated, (GC.GetAllocatedBytesForCurrentThread() - before) / frames);
                    baseline.Add(Time(frames, raw.DrawFrame));
                }
                var engineOnly = EngineOnly(frames);

                var g = Median(game);
                var b = Median(baseline);
                Console.WriteLine($"  game (engine + renderer + interface): {g:F3} ms/frame  ({1000.0 / g:F0} fps)   rounds: {string.Join(", ", game.Select(x => x.ToString("F3")))}");
                Console.WriteLine($"  raw raylib, same frame:               {b:F3} ms/frame  ({1000.0 / b:F0} fps)   rounds: {string.Join(", ", baseline.Select(x => x.ToString("F3")))}");
                Console.WriteLine($"  ratio game / raw: {g / b:F2}x (goal <= 1.2x)");
                Console.WriteLine($"  engine frame without drawing: {engineOnly:F3} ms; bytes allocated per game frame: {allocated}");
                if (log.errors.Count > 0) Console.WriteLine($"  errors logged: {log.errors.Count} (first: {log.errors[0]})");
            }
            finally
            {
                GameSession.Stop();
            }
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
            Engine.Reset();
            data.Delete(recursive: true);
        }
    }

    private static double Time(int frames, Action frame)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>The same scene's frames with the renderer unhooked: what the engine itself costs.</summary>
    private static double EngineOnly(int frames)
    {
        var renderer = Engine.renderer;
        Engine.renderer = null;
        try
        {
            return Time(frames, static () => Engine.Frame(1f / 60f));
        }
        finally
        {
            Engine.renderer = renderer;
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
    }

    private static string? Text(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
