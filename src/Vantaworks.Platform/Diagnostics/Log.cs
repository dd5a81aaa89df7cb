namespace Vantaworks.Platform;

/// <summary>
/// The engine log: three levels, any number of sinks. Components report failures here and go on.
/// </summary>
public static class Log
{
    private static ILogSink[] _sinks = [new ConsoleLogSink()];
    private static readonly object Gate = new();

    /// <summary>Number of error lines written since start (or since <see cref="ResetCounters"/>).</summary>
    public static int errorCount { get; private set; }

    public static int warningCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        ILogSink[] sinks;
        lock (Gate)
        {
            if (level == LogLevel.Error) errorCount++;
            else if (level == LogLevel.Warning) warningCount++;
            sinks = _sinks;
        }
        foreach (var sink in sinks) sink.Write(level, message);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Replaces every sink; tests use it to capture lines without console noise.</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate) _sinks = [.. sinks];
    }

    public static void ResetCounters()
    {
        lock (Gate)
        {
            errorCount = 0;
            warningCount = 0;
        }
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };
}
