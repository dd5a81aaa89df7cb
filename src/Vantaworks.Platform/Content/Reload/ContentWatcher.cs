using System.Diagnostics;

namespace Vantaworks.Platform;

/// <summary>
/// Watches a content folder and says once when a burst of changes has settled: editors save as a
/// temp file, a rename over the old one and a touch, and each burst is handled as one. The file
/// system's events arrive on worker threads; <see cref="settled"/> is called on one too.
/// </summary>
internal sealed class ContentWatcher : IDisposable
{
    /// <summary>How long the folder must stay quiet before a burst counts as over.</summary>
    public const int SettleMilliseconds = 200;

    private readonly FileSystemWatcher _watcher;
    private readonly Timer _timer;
    private readonly Action _settled;
    private readonly object _gate = new();
    private long _lastEvent;
    private bool _disposed;

    public ContentWatcher(string folder, Action settled)
    {
        _settled = settled;
        _timer = new Timer(OnQuiet, null, Timeout.Infinite, Timeout.Infinite);
        _watcher = new FileSystemWatcher(folder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        _watcher.Changed += OnChange;
        _watcher.Created += OnChange;
        _watcher.Deleted += OnChange;
        _watcher.Renamed += OnChange;
        // A lost event (the system's queue overflowed) may hide a save: look at the folder anyway.
        _watcher.Error += (_, _) => Touch();
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>When the last event of the latest burst arrived (a <see cref="Stopwatch"/> timestamp).</summary>
    public long lastEventTimestamp => Interlocked.Read(ref _lastEvent);

    /// <summary>When the first event since the watch began arrived (a <see cref="Stopwatch"/> timestamp), or 0.</summary>
    public long firstEventTimestamp => Interlocked.Read(ref _firstEvent);

    private long _firstEvent;

    private void OnChange(object sender, FileSystemEventArgs e) => Touch();

    private void Touch()
    {
        lock (_gate)
        {
            if (_disposed) return;
            var now = Stopwatch.GetTimestamp();
            Interlocked.CompareExchange(ref _firstEvent, now, 0);
            Interlocked.Exchange(ref _lastEvent, now);
            // Every event of a burst pushes the end of the quiet time further out.
            _timer.Change(SettleMilliseconds, Timeout.Infinite);
        }
    }

    private void OnQuiet(object? state)
    {
        lock (_gate)
        {
            if (_disposed) return;
        }
        _settled();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        _watcher.EnableRaisingEvents = false;
        _watcher.Dispose();
        _timer.Dispose();
    }
}
