using System.Diagnostics;
using System.Text;

namespace Parrivo.Tests;

/// <summary>Runs the built game in a virtual display, or headless in a process of its own.</summary>
internal static class XvfbRun
{
    public static readonly string? path = Find("xvfb-run");

    private static int runs;

    public static bool underCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>Runs `dotnet Parrivo.dll args` under xvfb-run; returns the exit code and everything it printed.</summary>
    public static (int exitCode, string output) Game(TimeSpan timeout, params string[] args) => GameIn(null, null, timeout, args);

    /// <summary>The same, started in <paramref name="workingDirectory"/> with extra environment variables.</summary>
    public static (int exitCode, string output) GameIn(string? workingDirectory, IReadOnlyDictionary<string, string>? environment, TimeSpan timeout, params string[] args)
    {
        // Now and then, more often on a loaded machine, the native window library dies inside its
        // window creation under the virtual display (SIGSEGV, before the game has printed a line).
        // That start is tried again, and said so; any other failure is the game's and stands.
        var notes = new StringBuilder();
        for (var attempt = 1; ; attempt++)
        {
            var (exitCode, output) = RunOnce(workingDirectory, environment, timeout, args, window: true);
            if (exitCode != SegmentationFault || !DiedBeforeItsFirstLine(output) || attempt == 3) return (exitCode, notes + output);
            notes.AppendLine($"(start {attempt} died inside the window library's window creation; tried again)");
        }
    }

    /// <summary>Runs `dotnet Parrivo.dll args` with no display at all, as a fresh process.</summary>
    public static (int exitCode, string output) Headless(TimeSpan timeout, params string[] args) => RunOnce(null, null, timeout, args, window: false);

    private const int SegmentationFault = 139;

    private static bool DiedBeforeItsFirstLine(string output)
    {
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (line != "Segmentation fault") return false;
        }
        return true;
    }

    private static (int exitCode, string output) RunOnce(string? workingDirectory, IReadOnlyDictionary<string, string>? environment, TimeSpan timeout, string[] args, bool window)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Parrivo.dll");
        if (!File.Exists(game)) throw new FileNotFoundException("The game is not in the test's output.", game);
        var info = new ProcessStartInfo(window ? path ?? "xvfb-run" : Dotnet())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null) info.WorkingDirectory = workingDirectory;
        if (environment is not null)
        {
            foreach (var (name, value) in environment) info.Environment[name] = value;
        }
        // xvfb-run -a takes the first free display from its start number, and two runs starting at
        // once can both take it; a start number of our own per run keeps parallel runs (other test
        // classes, other processes) off each other's displays.
        if (window)
        {
            var firstDisplay = 100 + (Environment.ProcessId % 400) * 20 + Interlocked.Increment(ref runs) % 20;
            foreach (var a in new[] { "-a", "-n", firstDisplay.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x1024x24", Dotnet() }) info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add(game);
        foreach (var a in args) info.ArgumentList.Add(a);

        var output = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"timed out after {timeout.TotalSeconds} s\n{output}");
        }
        process.WaitForExit();
        return (process.ExitCode, output.ToString());
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line is null) return;
        lock (output) output.AppendLine(line);
    }

    // The test runner is started by the dotnet host, which says where it is.
    private static string Dotnet() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
