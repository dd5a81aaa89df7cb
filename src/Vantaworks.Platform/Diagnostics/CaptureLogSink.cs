/*
 * Collects log lines in a list guarded by one lock. Readers get array copies made under that lock,
 * so they can loop over a result while other threads write, but it does not follow later lines.
 */
namespace Vantaworks.Platform;

/// <summary>Keeps every line in memory, for tests and the in-game console.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel level, string message)> _lines = [];
    private readonly object _gate = new();

    public IReadOnlyList<(LogLevel level, string message)> lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Messages(LogLevel level)
    {
        // The filter is lazy, so ToArray must run before the lock is released.
        lock (_gate) return _lines.Where(l => l.level == level).Select(l => l.message).ToArray();
    }

    public IReadOnlyList<string> errors => Messages(LogLevel.Error);

    public IReadOnlyList<string> warnings => Messages(LogLevel.Warning);

    public IReadOnlyList<string> infos => Messages(LogLevel.Info);

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _lines.Add((level, message));
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
