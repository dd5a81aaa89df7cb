/*
 * Measures the same 10,000-object scene three times: with no per-frame work, with a float addition
 * and with a transform rotation. Run takes the first result as the baseline and subtracts it from
 * the other two, which leaves the cost of the work itself. Measure resets the engine before each
 * scene, so the runs don't build on one another, and Run resets it once more at the end.
 */
using System.Diagnostics;

namespace Parrivo.Bench.Core;

/// <summary>
/// A headless scene of 10,000 objects, 1,000 of them with per-frame work: the frame loop's cost per
/// working behaviour and the bytes allocated per steady-state frame.
/// </summary>
public static class FrameLoopBench
{
    private sealed class Ticker : Behaviour
    {
        public float total;

        public override void Update() => total += Time.deltaTime;
    }

    private sealed class Spinner : Behaviour
    {
        public override void Update() => transform.Rotate(0f, 90f * Time.deltaTime, 0f);
    }

    private sealed class Idle : Behaviour
    {
        public float value = 1f;
    }

    public static void Run()
    {
        Log.SetSinks();
        Console.WriteLine("frame loop: 10,000 objects, 1,000 with per-frame work");
        var empty = Measure("no working behaviours", 0, static _ => { });
        var ticker = Measure("1,000 tickers (add to a float)", 1000, static go => go.AddComponent<Ticker>());
        var spinner = Measure("1,000 spinners (rotate the transform)", 1000, static go => go.AddComponent<Spinner>());
        // The difference is spread over the 1,000 working behaviours: 30,000 ns against a 10,000
        // ns baseline gives 20 ns each.
        Console.WriteLine($"  per working behaviour per frame: ticker {(ticker.ns - empty.ns) / 1000.0:F1} ns, spinner {(spinner.ns - empty.ns) / 1000.0:F1} ns");
        // The worst of the three scenes, so an allocation in one can't hide behind the others.
        Console.WriteLine($"  bytes allocated per steady-state frame: {Math.Max(empty.bytes, Math.Max(ticker.bytes, spinner.bytes)):F0}");
        Engine.Reset();
    }

    private static (double ns, double bytes) Measure(string label, int working, Action<GameObject> addWork)
    {
        Engine.Reset();
        KeyValueStore.Use(new MemoryKeyValueBackend());
        SceneManager.RegisterScene("Bench", _ =>
        {
            for (var i = 0; i < 10_000; i++)
            {
                var go = new GameObject("Object " + i);
                go.AddComponent<Idle>();
                // Every tenth object works, which gives the 1,000; the working argument only turns
                // this on or off, so another count needs a change here too.
                if (i % 10 == 0 && working > 0) addWork(go);
            }
        });
        SceneManager.LoadScene("Bench");
        const float dt = 1f / 60f;
        // Warm up for long enough that tiered compilation has settled on optimised code.
        var warmup = Stopwatch.StartNew();
        while (warmup.Elapsed.TotalSeconds < 2.0) Engine.Frame(dt);

        const int frames = 20000;
        // Counts this thread's allocations only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Engine.Frame(dt);
        watch.Stop();
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        var ns = watch.Elapsed.TotalNanoseconds / frames;
        Console.WriteLine($"  {label,-40} {ns / 1000.0,8:F1} µs/frame  {bytes,6:F1} B/frame");
        return (ns, bytes);
    }
}
