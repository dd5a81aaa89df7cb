/*
 * Opens its file once, on construction, and holds it until Dispose; each message is flushed as it
 * is written.
 */
namespace Vantaworks.Platform;

/// <summary>Appends log lines, time-stamped, to a file (the game's log in its data directory).</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        // GetFullPath gives a bare file name a directory part. The folder must exist before the
        // stream opens.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        this.path = path;
        
    }

    

    public string path { get; }

    public void Write(LogLevel level, string message)
    {
        // Keeps the three writes of one entry together when threads log at once.
        lock (_gate)
        {
            _writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff "));
            _writer.Write(Log.Prefix(level));
            _writer.WriteLine(message);
        }
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
