using System.Diagnostics;

namespace Parrivo.Bench.Core;

/// <summary>
/// Cold paths, each in a fresh process (the bench runs itself again): process start to the end of
/// the first headless frame of Boot, started as the game starts, then the first Boot → Level01
/// load and its first frame.
/// Medians of five processes.
/// </summary>
public static class ColdStartBench
{
    private const int Runs = 5;

    public static void Run()
    {
        var starts = new List<double>();
        var loads = new List<double>();
        var scenes = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Through the host (dotnet bench.dll) or the app's own launcher, as this process was.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(ColdStartBench).Assembly.Location);
            info.ArgumentList.Add("cold-child");
            using var p = Process.Start(info)!;
            // The game's warnings are not figures.
            var errors = p.StandardError.ReadToEndAsync();
            // The game may print lines of its own first: the figures are the last line.
            var line = p.StandardOutput.ReadToEnd().Trim().Split('\n')[^1].Trim();
            p.WaitForExit();
            _ = errors.Result;
            var parts = line.Split(' ');
            if (parts.Length != 3) throw new InvalidOperationException($"cold-child said '{line}'");
            starts.Add(double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture));
            loads.Add(double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            scenes.Add(double.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
        }
        Console.WriteLine($"cold: process start to first frame {Median(starts):F0} ms; first Boot → Level01 {Median(loads):F1} ms (LoadScene {Median(scenes):F1} ms); medians of {Runs} processes");
    }

    /// <summary>One fresh process's figures, printed last as "start load scene" in milliseconds.</summary>
    public static void Child()
    {
        // The game's own headless start (store, logs, content, start-up operations), on a fresh data folder.
        var data = Directory.CreateTempSubdirectory("parrivo-cold").FullName;
        try
        {
            var options = HostOptions.Parse(["--headless", "--scene", "Boot", "--seed", "7", "--data-dir", data], out _)!;
            var content = Path.Combine(AppContext.BaseDirectory, "content");
            if (!GameSession.Start(options, content, typeof(Parrivo.Program).Assembly, typeof(Vantaworks.GameManager).Assembly)) throw new InvalidOperationException("Boot did not start");
            Engine.Frame(1f / 60f);
            var start = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            for (var i = 0; i < 10; i++) Engine.Frame(1f / 60f);

            var watch = Stopwatch.StartNew();
            SceneManager.LoadScene("Level01");
            var scene = watch.Elapsed.TotalMilliseconds;
            Engine.Frame(1f / 60f);
            var load = watch.Elapsed.TotalMilliseconds;
            GameSession.Stop();
            Console.Out.Flush();
            Console.WriteLine(FormattableString.Invariant($"{start:F1} {load:F2} {scene:F2}"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
