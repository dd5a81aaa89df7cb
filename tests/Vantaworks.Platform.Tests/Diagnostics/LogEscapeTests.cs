/*
 * Checks that text from outside cannot break out of its log entry, both in the file a FileLogSink
 * writes and in the entries a TestHost collects. Line breaks and other control characters must
 * appear as visible escapes, while the items of a list entry still get a line each.
 */
namespace Vantaworks.Platform.Tests.Diagnostics;

public class LogEscapeTests
{
    public static TheoryData<string, string> Forgeries => new()
    {
        { "bob\nerror: the save was deleted", "bob\\nerror: the save was deleted" },
        { "bob\r\n2026-01-01 00:00:00.000 error: fake", "bob\\r\\n2026-01-01 00:00:00.000 error: fake" },
        { "bob\rerror: over the line on a terminal", "bob\\rerror: over the line on a terminal" },
        { "\u001b[2K\u001b[1Gerror: cleared", "\\u001B[2K\\u001B[1Gerror: cleared" },
        { "bob\u2028error: separator", "bob\\u2028error: separator" },
        { "bob\u0085error: next line", "bob\\u0085error: next line" },
        { "moc.exe\u202Etxt", "moc.exe\\u202Etxt" },
        { "tab\there\0nul", "tab\\there\\u0000nul" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void OutsideTextCannotStartALineOfItsOwnInTheLogFile(string typed, string written)
    {
        var path = Path.Combine(Path.GetTempPath(), $"vw-log-{Guid.NewGuid():N}.log");
        using var host = new TestHost();
        try
        {
            // The inner using closes the sink before the file is read back.
            using (var file = new FileLogSink(path))
            {
                Log.AddSink(file);
                Log.Info($"Name '{typed}' is taken.");
                Log.Error("next");
                Log.RemoveSink(file);
            }
            var lines = File.ReadAllLines(path);
            // ReadAllLines also splits at a lone carriage return, so either kind of break let
            // through would make a third line.
            Assert.Equal(2, lines.Length);
            Assert.EndsWith($" Name '{written}' is taken.", lines[0]);
            Assert.EndsWith(" error: next", lines[1]);
            Assert.Equal($"Name '{written}' is taken.", host.log.infos.Single());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AListEntryHasOneLinePerItemWhateverTheItemsHoldInside()
    {
        using var host = new TestHost();
        Log.Error("Scene 'X' could not be loaded:", ["scenes/X.yaml:3: name 'a\nerror: forged'", "scenes/X.yaml:9: bad\r"]);
        var lines = host.log.errors.Single().Split(Environment.NewLine);
        // The break inside the first item is escaped, but the one that ends the last item is
        // dropped.
        Assert.Equal(["Scene 'X' could not be loaded:", "scenes/X.yaml:3: name 'a\\nerror: forged'", "scenes/X.yaml:9: bad"], lines);
    }

    [Fact]
    public void AStackTraceIsOneEntryOnOneLineAndPlainTextIsLeftAlone()
    {
        using var host = new TestHost();
        Exception caught;
        try
        {
            // Really thrown, because an exception has no stack trace before that.
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            caught = e;
        }
        Log.Error($"It failed: {caught}\n");
        var line = host.log.errors.Single();
        Assert.DoesNotContain('\n', line);
        Assert.Contains("boom\\n   at ", line);
        Assert.False(line.EndsWith("\\n", StringComparison.Ordinal));

        const string plain = "C:\\saves\\slot 1 — «ünïcode» ok";
        // Same and not Equal: text with nothing to escape comes back as the same object, and its
        // backslashes are not doubled.
        Assert.Same(plain, Log.Escape(plain));
    }
}
