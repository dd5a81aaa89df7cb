using System.Diagnostics;

namespace Parrivo.Bench.Navigation;

/// <summary>
/// A* with string pulling on a 64 × 64 grid graph with a fifth of its nodes blocked by walls and
/// blocks (fixed seed): 1,000 random pairs of walkable nodes, after a warm-up over the same pairs.
/// Prints the mean and worst time per path and the bytes allocated per path.
/// </summary>
public static class NavBench
{
    private const int Size = 64;
    private const int Pairs = 1000;
    private const double BlockedShare = 0.2;

    public static void Run()
    {
        Log.SetSinks();
        var random = new System.Random(20261224);
        var graph = new GridGraph(Size, Size, 1f, Vector3.Zero);
        graph.Fill(true);
        var blocked = 0;
        var target = (int)(Size * Size * BlockedShare);
        while (blocked < target)
        {
            // Two walls for every block: long thin runs that make paths turn, and squares.
            var wall = random.Next(3) < 2;
            var x0 = random.Next(Size);
            var z0 = random.Next(Size);
            var (w, d) = wall ? (random.Next(2) == 0 ? (random.Next(4, 16), 1) : (1, random.Next(4, 16))) : (random.Next(2, 5), random.Next(2, 5));
            for (var z = z0; z < Math.Min(Size, z0 + d) && blocked < target; z++)
            {
                for (var x = x0; x < Math.Min(Size, x0 + w) && blocked < target; x++)
                {
                    if (!graph.IsWalkable(x, z)) continue;
                    graph.SetWalkable(x, z, false);
                    blocked++;
                }
            }
        }
        var pairs = new (Vector3 from, Vector3 to)[Pairs];
        for (var i = 0; i < Pairs; i++) pairs[i] = (Walkable(graph, random), Walkable(graph, random));

        var path = new List<Vector3>(256);
        var complete = 0;
        var corners = 0L;
        // Warm-up long enough for the runtime to finish optimising the search.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500)
        {
            foreach (var (from, to) in pairs) graph.FindPath(from, to, path, out _);
        }
        var times = new double[Pairs];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = new Stopwatch();
        for (var i = 0; i < Pairs; i++)
        {
            clock.Restart();
            graph.FindPath(pairs[i].from, pairs[i].to, path, out var reached);
            clock.Stop();
            times[i] = clock.Elapsed.TotalMicroseconds;
            if (reached) complete++;
            corners += path.Count;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"nav: A* + string pulling on {Size} x {Size}, {blocked} nodes blocked ({blocked * 100.0 / (Size * Size):F0} %), {Pairs} random walkable pairs ({complete} reachable)");
        Console.WriteLine($"nav: mean {times.Average():F1} µs, median {times[Pairs / 2]:F1} µs, worst {times[^1]:F1} µs per path; {corners / (double)Pairs:F1} points per path; {bytes / (double)Pairs:F1} B allocated per path");
    }

    private static Vector3 Walkable(GridGraph graph, System.Random random)
    {
        while (true)
        {
            var x = random.Next(Size);
            var z = random.Next(Size);
            if (graph.IsWalkable(x, z)) return graph.NodePosition(x, z);
        }
    }
}
