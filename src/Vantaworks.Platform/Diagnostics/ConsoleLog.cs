namespace Vantaworks.Platform;

/// <summary>
/// The lines the in-game console shows: a log sink that keeps the last <see cref="Capacity"/> lines
/// (a message of several lines counts each). Lines written on other threads wait in a queue and
/// join on the main thread, in the order they were written, through the main-thread queue; the
/// kept lines are only touched on the main thread, so drawing them needs no lock.
/// </summary>
public sealed class ConsoleLog : ILogSink
{
    public const int Capacity = 500;

    private readonly ConsoleLine[] _lines = new ConsoleLine[Capacity];
    private readonly Queue<ConsoleLine> _pending = new();
    private readonly object _gate = new();
    private readonly Action _drain;
    private int _first;
    private int _count;
    private bool _drainPosted;

    public ConsoleLog() => _drain = Drain;

    /// <summary>The game's console log; the session adds it as a sink when it starts.</summary>
    public static ConsoleLog shared { get; } = new();

    /// <summary>Lines kept (main thread).</summary>
    public int count => _count;

    /// <summary>Changes whenever the kept lines do, so views can tell.</summary>
    public int version { get; private set; }

    /// <summary>Kept line <paramref name="index"/>, 0 being the oldest (main thread).</summary>
    public ConsoleLine this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _lines[(_first + index) % Capacity];
        }
    }

    /// <summary>Lines written on other threads and not yet joined.</summary>
    public int pendingCount
    {
        get { lock (_gate) return _pending.Count; }
    }

    public void Write(LogLevel level, string message)
    {
        message ??= "";
        lock (_gate)
        {
            if (MainThread.isMainThread)
            {
                // Anything another thread wrote earlier goes first.
                DrainLocked();
                Split(level, message, false);
                return;
            }
            Split(level, message, true);
            if (_drainPosted) return;
            _drainPosted = true;
        }
        MainThread.Post(_drain);
    }

    /// <summary>Joins the lines other threads wrote (main thread; also run from the main-thread queue).</summary>
    public void Drain()
    {
        if (!MainThread.isMainThread) return;
        lock (_gate) DrainLocked();
    }

    /// <summary>Forgets every kept line (main thread).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            DrainLocked();
            Array.Clear(_lines);
            _first = 0;
            _count = 0;
            version++;
        }
    }

    private void DrainLocked()
    {
        _drainPosted = false;
        while (_pending.TryDequeue(out var line)) Append(line);
    }

    private void Split(LogLevel level, string message, bool queue)
    {
        var start = 0;
        while (true)
        {
            var end = message.IndexOf('\n', start);
            var stop = end < 0 ? message.Length : end;
            var length = stop - start;
            if (length > 0 && message[stop - 1] == '\r') length--;
            var line = new ConsoleLine(level, start == 0 && end < 0 ? message : message.Substring(start, length));
            if (queue)
            {
                // Only the newest lines can be kept, so a queue that nobody drains stays bounded.
                if (_pending.Count == Capacity) _pending.Dequeue();
                _pending.Enqueue(line);
            }
            else
            {
                Append(line);
            }
            if (end < 0) return;
            start = end + 1;
        }
    }

    private void Append(ConsoleLine line)
    {
        if (_count < Capacity)
        {
            _lines[(_first + _count) % Capacity] = line;
            _count++;
        }
        else
        {
            _lines[_first] = line;
            _first = (_first + 1) % Capacity;
        }
        version++;
    }
}
