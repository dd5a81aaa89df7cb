using System.Diagnostics;
using System.Text;

namespace Parrivo.Bench.Core;

/// <summary>
/// A scene of many trigger objects, each with an id and a reference to the one before: how long
/// validating it, and loading it and running its first frame, take as the count grows. Time that
/// grows with the square of the count shows as a four-fold step per doubling.
/// </summary>
public static class ContentScaleBench
{
    public static void Run(string[] args)
    {
        Variant = args.Length > 2 ? args[2] : "";
        var counts = args.Length > 1 && int.TryParse(args[1], out var n) ? [n] : new[] { 1250, 2500, 5000, 10000 };
        Log.SetSinks();
        foreach (var count in counts) Measure(count);
    }

    private static string Variant = "";

    private static void Measure(int count)
    {
        var folder = Path.Combine(Path.GetTempPath(), "parrivo-bench-triggers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(folder, "build.yaml"), "scenes: [Triggers]\n");
            File.WriteAllText(Path.Combine(folder, "scenes", "Triggers.yaml"), Scene(count));

            Engine.Reset();
            KeyValueStore.Use(new MemoryKeyValueBackend());
            _ = typeof(Vantaworks.GameManager);
            var watch = Stopwatch.StartNew();
            var problems = ContentValidator.Validate(folder);
            var validate = watch.Elapsed.TotalMilliseconds;

            watch.Restart();
            ContentDatabase.Load(folder);
            SceneManager.LoadScene("Triggers");
            var load = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            Engine.Frame(1f / 60f);
            var first = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            for (var i = 0; i < 10; i++) Engine.Frame(1f / 60f);
            var frame = watch.Elapsed.TotalMilliseconds / 10;
            Console.WriteLine($"{count,6} triggers: validate {validate,7:F0} ms, load {load,7:F0} ms, first frame {first,7:F0} ms, then {frame,7:F2} ms/frame (problems {problems.Count}, errors {Log.errorCount})");
            ContentDatabase.Unload();
            Engine.Reset();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A body that moves through the field, and the triggers, children of one root, each referring to the one before.</summary>
    private static string Scene(int count)
    {
        var b = new StringBuilder("objects:\n");
        if (Variant != "nomover") b.Append("  - id: mover\n    position: [0, 0, 0]\n    components:\n      - {type: Rigidbody, _useGravity: false, _isKinematic: true}\n      - {type: SphereCollider}\n");
        b.Append("  - id: manager\n    components:\n      - {type: GameManager}\n");
        b.Append("  - id: field\n    children:\n");
        for (var i = 0; i < count; i++)
        {
            var x = i % 100 * 2;
            var z = i / 100 * 2;
            b.Append("      - id: t").Append(i).Append('\n')
                .Append("        name: Trigger ").Append(i).Append('\n')
                .Append("        position: [").Append(x).Append(", 0, ").Append(z).Append("]\n")
                .Append("        components:\n")
                .Append("          - {type: BoxCollider, _isTrigger: true}\n");
            b.Append("          - {type: Behaviour_EventTrigger, _tag: Player, onTriggerEnter: [{target: manager, component: GameManager, method: AddScore, argument: 10}]}\n");
            if (Variant == "body") b.Append("          - {type: Rigidbody, _isKinematic: true}\n");
            if (Variant == "bad") b.Append("          - {type: BoxCollider, _nope: 1}\n");
            if (Variant is "same" or "nomover") b.Replace($"position: [{x}, 0, {z}]", "position: [0, 0, 0]");
        }
        return b.ToString();
    }
}
