using System.Runtime.CompilerServices;

namespace Vantaworks.Platform;

/// <summary>
/// The engine log: three levels, any number of sinks. Components report failures here and go on.
/// A line that no sink wants is counted and dropped unbuilt: an interpolated message is never
/// formatted, nor a plain one escaped.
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

    public static void Info(ref LogInfoLine message) => Send(LogLevel.Info, message.Take());

    public static void Warning(ref LogWarningLine message) => Send(LogLevel.Warning, message.Take());

    public static void Error(ref LogErrorLine message) => Send(LogLevel.Error, message.Take());

    /// <summary>A line whose holes <paramref name="provider"/> formats, built only when a sink wants it.</summary>
    public static void Info(IFormatProvider? provider, [InterpolatedStringHandlerArgument(nameof(provider))] ref LogInfoLine message) => Send(LogLevel.Info, message.Take());

    public static void Warning(IFormatProvider? provider, [InterpolatedStringHandlerArgument(nameof(provider))] ref LogWarningLine message) => Send(LogLevel.Warning, message.Take());

    public static void Error(IFormatProvider? provider, [InterpolatedStringHandlerArgument(nameof(provider))] ref LogErrorLine message) => Send(LogLevel.Error, message.Take());

    /// <summary>One entry over several lines: a heading, then one line per item (problems as "path:line: message").</summary>
    public static void Error(string heading, IReadOnlyList<string> lines) => Write(LogLevel.Error, heading, lines);

    /// <summary>
    /// Each line is escaped on its own and the lines are joined here, so every line break in the
    /// entry is the engine's and none comes from the text.
    /// </summary>
    public static void Write(LogLevel level, string heading, IReadOnlyList<string> lines)
    {
        if (!IsEnabled(level))
        {
            Count(level);
            return;
        }
        var sb = new System.Text.StringBuilder(Escape(heading));
        foreach (var line in lines) sb.Append(Environment.NewLine).Append(Escape(line));
        Deliver(level, sb.ToString());
    }

    public static void Write(LogLevel level, string message)
    {
        if (IsEnabled(level)) Deliver(level, Escape(message));
        else Count(level);
    }

    public static void Write(LogLevel level, [InterpolatedStringHandlerArgument(nameof(level))] ref LogLine message) =>
        Send(level, message.Take());

    /// <summary>
    /// Whether some sink wants lines at <paramref name="level"/>; when none does, a line costs
    /// nothing but its count.
    /// </summary>
    public static bool IsEnabled(LogLevel level)
    {
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            if (sink.Wants(level)) return true;
        }
        return false;
    }

    // A line built while a sink wanted it, or null when none did then.
    private static void Send(LogLevel level, string? built)
    {
        if (built is null) Count(level);
        else Deliver(level, Escape(built));
    }

    private static void Count(LogLevel level)
    {
        if (level == LogLevel.Info) return;
        lock (Gate)
        {
            if (level == LogLevel.Error) errorCount++;
            else warningCount++;
        }
    }

    private static void Deliver(LogLevel level, string message)
    {
        Count(level);
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            if (sink.Wants(level)) sink.Write(level, message);
        }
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

    /// <summary>
    /// <paramref name="text"/> on one line with every control character written as an escape
    /// (<c>\n</c>, <c>\u001B</c>…). Every message goes through it on its way to the sinks: messages
    /// carry outside text (addresses, typed names, content), and none of it may start a line of its
    /// own or rewrite one on a terminal. One entry is one line, stack traces included.
    /// </summary>
    public static string Escape(string? text)
    {
        text ??= "";
        var end = text.Length;
        while (end > 0 && text[end - 1] is '\n' or '\r') end--;
        var i = 0;
        while (i < end && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;

        var sb = new System.Text.StringBuilder(end + 16);
        sb.Append(text, 0, i);
        for (; i < end; i++)
        {
            var c = text[i];
            if (!NeedsEscape(c))
            {
                sb.Append(c);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        return sb.ToString();
    }

    // Control characters, the Unicode line and paragraph separators, and the bidirectional
    // overrides that can make a line read other than it is.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069';

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };
}
