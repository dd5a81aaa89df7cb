/*
 * Runs a separate writer program against one store file, kills it after a varying delay, then
 * opens the file and checks its contents, twenty times over. Each run continues on the file the
 * last one left, and the frame number found must grow from run to run. The stored values are all
 * computed from the frame number, so a mixture of two frames shows up as a mismatch. Log output is
 * captured, because a store that opened only after a repair or a warning counts as a failure here.
 */
using System.Diagnostics;

namespace Vantaworks.Platform.Tests.Storage;

/// <summary>
/// Kills a writer process (SIGKILL) in the middle of its frames, again and again on one file: the
/// file must always open as it is and hold exactly one whole committed frame.
/// </summary>
public sealed class KeyValueStoreCrashTests : IDisposable
{
    private const int Kills = 20;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kvcrash-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink _log = new();

    public KeyValueStoreCrashTests()
    {
        Directory.CreateDirectory(_dir);
        Log.SetSinks(_log);
    }

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void KilledWriterLeavesOneWholeCommittedFrame()
    {
        // Resolved before the loop, so a possible build is not repeated for each kill.
        var writer = WriterAssembly();
        var path = Path.Combine(_dir, SqliteKeyValueBackend.DefaultFileName);
        var lastFrame = 0;

        for (var run = 0; run < Kills; run++)
        {
            // Spreads the kills from 100 ms in the first run to 400 ms in the last; run 10 waits
            // 100 + 3000 / 19 = 257 ms.
            var delay = 100 + run * 300 / (Kills - 1);
            var stderr = KillWhileWriting(writer, path, delay);
            Assert.True(stderr.Length == 0, $"run {run}: writer reported: {stderr}");

            var entries = new Dictionary<string, KeyValueEntry>();
            // The block closes the store before the next writer starts on the same file.
            using (var store = SqliteKeyValueBackend.Open(path))
            {
                Assert.IsType<SqliteKeyValueBackend>(store);
                store.LoadAll(entries);
            }
            Assert.Empty(_log.lines);
            // A file moved aside would mean the store gave up on it and started afresh, which
            // would hide lost data.
            Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));

            var frame = entries["frame"].intValue;
            // The frame must be strictly greater, so a run that committed nothing or fell back to
            // older data fails.
            Assert.True(frame > lastFrame, $"run {run}: frame {frame} after {lastFrame}");
            AssertFrame(entries, frame);
            lastFrame = frame;
        }
    }

    /// <summary>
    /// Example for frame 27: the ints are 54, 81, 108 and 135, bulk is 999 times the letter b, and
    /// odd is present, giving 9 entries. An even frame must lack odd and have 8, so a deletion that
    /// was only half applied is caught as well.
    /// </summary>
    private static void AssertFrame(Dictionary<string, KeyValueEntry> entries, int frame)
    {
        for (var i = 0; i < 4; i++) Assert.Equal(KeyValueEntry.FromInt(frame * (i + 2)), entries["int" + i]);
        Assert.Equal(KeyValueEntry.FromFloat(frame * 0.1f), entries["float"]);
        Assert.Equal(KeyValueEntry.FromText("frame " + frame), entries["text"]);
        Assert.Equal(KeyValueEntry.FromText(new string((char)('a' + frame % 26), frame * 37 % 3000)), entries["bulk"]);
        if (frame % 2 == 1) Assert.Equal(KeyValueEntry.FromInt(frame), entries["odd"]);
        else Assert.False(entries.ContainsKey("odd"));
        Assert.Equal(frame % 2 == 1 ? 9 : 8, entries.Count);
    }

    private static string KillWhileWriting(string writer, string path, int delayMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(path);

        using var process = Process.Start(start)!;
        // Reading starts at once so that a full error pipe cannot block the writer.
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            var ready = process.StandardOutput.ReadLineAsync();
            // The delay counts from the writer's own signal, not from process start, so slow
            // startup doesn't eat into the writing time.
            Assert.True(ready.Wait(TimeSpan.FromSeconds(20)), "writer did not start writing");
            Assert.Equal("writing", ready.Result);
            Thread.Sleep(delayMs);
            // If the writer had already exited, the kill would interrupt nothing and the run would
            // prove nothing.
            Assert.False(process.HasExited, "writer stopped on its own");
        }
        finally
        {
            // Sits in the finally block so that a failed assertion above leaves no writer running
            // on the file.
            if (!process.HasExited) process.Kill(entireProcessTree: true); // SIGKILL
            process.WaitForExit();
        }
        return errors.Result;
    }

    // The writer is built beside this test project; build it here if nothing has yet.
    private static string WriterAssembly()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The last folder of the output path names the framework and its parent the configuration;
        // the writer is looked up under the same two.
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        var tests = output;
        // Climbs from the output folder until a folder contains the writer project; tests becomes
        // null if the root is passed without finding one.
        while (tests is not null && !File.Exists(Path.Combine(tests.FullName, "StoreCrashWriter", "StoreCrashWriter.csproj")))
            tests = tests.Parent;
        Assert.True(tests is not null, "StoreCrashWriter project not found above " + AppContext.BaseDirectory);

        var project = Path.Combine(tests!.FullName, "StoreCrashWriter");
        var dll = Path.Combine(project, "bin", configuration, framework, "StoreCrashWriter.dll");
        // A dll that is already there is used as found; only a missing one leads to a build.
        if (File.Exists(dll)) return dll;

        var build = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])["build", Path.Combine(project, "StoreCrashWriter.csproj"), "-c", configuration, "-nologo", "-v", "q"])
            build.ArgumentList.Add(arg);
        using var builder = Process.Start(build)!;
        // Both pipes are read while the build runs, since waiting for exit first could hang on a
        // full one.
        var log = builder.StandardOutput.ReadToEndAsync();
        var errors = builder.StandardError.ReadToEndAsync();
        builder.WaitForExit();
        Assert.True(builder.ExitCode == 0 && File.Exists(dll), "building StoreCrashWriter failed: " + log.Result + errors.Result);
        return dll;
    }
}
