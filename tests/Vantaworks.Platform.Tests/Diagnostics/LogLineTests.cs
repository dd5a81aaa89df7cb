/*
 * Checks that an interpolated log message is formatted just when a sink wants its level, while the
 * level's counter rises either way. Counted tallies its ToString calls and ErrorsOnly takes errors
 * alone, so the tests can tell formatting from counting. Sinks, counters and culture are shared
 * state: each test opens a TestHost before logging, and the first puts the culture back in a
 * finally block.
 */
using System.Globalization;

namespace Vantaworks.Platform.Tests.Diagnostics;

public class LogLineTests
{
    private sealed class Counted
    {
        public int formatted;

        public override string ToString()
        {
            formatted++;
            return "counted";
        }
    }

    private sealed class ErrorsOnly : ILogSink
    {
        public readonly List<string> lines = [];

        public void Write(LogLevel level, string message) => lines.Add(message);

        public bool Wants(LogLevel level) => level == LogLevel.Error;
    }

    [Fact]
    public void AListeningSinkGetsTheTextAPlainStringWouldHave()
    {
        using var host = new TestHost();
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes 92,9 with a comma, so the expected text shows which calls
            // follow the current culture and that the one given InvariantCulture does not.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var hole = new Counted();
            var at = 92.875f;
            var name = "a\nb";
            Log.Info($"'{name}' {hole} at {at:F1} s, [{7,4}] [{"x",-3}] {'c'}{ReadOnlySpan<char>.Empty}");
            Log.Warning($"w {3}");
            Log.Error($"e {hole}");
            Log.Write(LogLevel.Warning, $"via level {hole}");
            Log.Info(CultureInfo.InvariantCulture, $"at {at:0.0} s");

            Assert.Equal(["'a\\nb' counted at 92,9 s, [   7] [x  ] c", "at 92.9 s"], host.log.infos);
            Assert.Equal(["w 3", "via level counted"], host.log.warnings);
            Assert.Equal(["e counted"], host.log.errors);
            Assert.Equal(3, hole.formatted);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void ALevelNobodyWantsIsCountedButNeverFormatted()
    {
        using var host = new TestHost();
        var sink = new ErrorsOnly();
        Log.SetSinks(sink);
        var hole = new Counted();
        var evaluated = 0;
        // Has a side effect, so a count of zero proves the hole's expression is not even evaluated
        // for an unwanted level.
        string Evaluate() => (++evaluated).ToString(CultureInfo.InvariantCulture);

        Log.Info($"info {hole} {Evaluate()}");
        Log.Warning($"warning {hole} {Evaluate()}");
        Log.Write(LogLevel.Warning, $"warning {hole}");
        Log.Warning("plain\nwarning");
        Log.Error($"error {hole}");

        Assert.Equal(1, hole.formatted);
        Assert.Equal(0, evaluated);
        Assert.Equal(["error counted"], sink.lines);
        // The unwanted messages count too: two through Warning, one through Write.
        Assert.Equal(3, Log.warningCount);
        Assert.Equal(1, Log.errorCount);

        Log.SetSinks();
        Log.Error($"error {hole}");
        Log.Error("heading", ["line"]);
        Assert.Equal(1, hole.formatted);
        // Without sinks both calls still count, taking 1 to 3.
        Assert.Equal(3, Log.errorCount);
    }
}
