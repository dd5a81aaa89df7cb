using System.Globalization;
using System.Text;

namespace Vantaworks.Platform;

/// <summary>
/// The desktop analytics service: every event is one line (time, kind, fields, tab-separated) appended
/// to analytics.log in the data folder; remote values come from the content's remote_config.yaml,
/// overridden key by key by the same file in the data folder, and are ready once the delay it states has passed
/// on the frame loop's clock.
/// </summary>
public sealed class DesktopAnalyticsService : IAnalyticsService
{
    public const string LogFileName = "analytics.log";
    public const double DefaultReadySeconds = 1.0;

    private readonly string _logPath;
    private readonly RemoteConfigFile _remote;
    private readonly Func<double> _clock;
    private readonly StringBuilder _line = new();
    private double _startedAt = double.NaN;
    private bool _writeFailed;

    public DesktopAnalyticsService(string logPath, RemoteConfigFile remote, Func<double>? clock = null)
    {
        _logPath = logPath;
        _remote = remote;
        // The frame loop's clock, not the wall's: values arrive at the same frame in every fixed-step run.
        _clock = clock ?? (static () => Time.unscaledTimeAsDouble);
    }

    /// <summary>The service as the game runs it: the log in the data folder, remote values from content and the data folder.</summary>
    public static DesktopAnalyticsService CreateDefault()
    {
        var remote = new RemoteConfigFile();
        ReadInto(remote, Path.Combine(Application.contentPath, RemoteConfigFile.FileName));
        ReadInto(remote, Path.Combine(Application.persistentDataPath, RemoteConfigFile.FileName));
        return new DesktopAnalyticsService(Path.Combine(Application.persistentDataPath, LogFileName), remote);
    }

    public string logPath => _logPath;

    public double readyAfterSeconds => _remote.readyAfterSeconds ?? DefaultReadySeconds;

    public void Initialize()
    {
        if (double.IsNaN(_startedAt)) _startedAt = _clock();
        Write("start", "");
    }

    public void NewDesignEvent(string eventName) => Write("design", Field(eventName));

    public void NewDesignEvent(string eventName, float value) => Write("design", Field(eventName) + "\t" + value.ToString("R", CultureInfo.InvariantCulture));

    public void NewProgressionEvent(ProgressionStatus status, string progression) => Write("progression", status + "\t" + Field(progression));

    public void NewBusinessEventGooglePlay(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature) =>
        Write("business", string.Join('\t', Field(currency), amount.ToString(CultureInfo.InvariantCulture), Field(itemType), Field(itemId), Field(cartType), Field(receipt), Field(signature)));

    public string GetRemoteConfigsValueAsString(string key) =>
        IsRemoteConfigsReady() && key is not null && _remote.values.TryGetValue(key, out var value) ? value : "";

    public bool IsRemoteConfigsReady() => !double.IsNaN(_startedAt) && _clock() - _startedAt >= readyAfterSeconds;

    private static void ReadInto(RemoteConfigFile remote, string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            remote.Merge(File.ReadAllText(path), path);
        }
        catch (IOException e)
        {
            Log.Error($"{path}: cannot be read ({e.Message}); its remote values are ignored.");
        }
    }

    // Tabs and line breaks inside a field would split the line; they are written escaped.
    private static string Field(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.AsSpan().IndexOfAny("\t\r\n\\") < 0) return text;
        return text.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\r", "\\r").Replace("\n", "\\n");
    }

    private void Write(string kind, string fields)
    {
        _line.Clear();
        _line.Append(DateTime.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture)).Append('\t').Append(kind);
        if (fields.Length > 0) _line.Append('\t').Append(fields);
        _line.Append('\n');
        try
        {
            var folder = Path.GetDirectoryName(_logPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.AppendAllText(_logPath, _line.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line says so; the game goes on without its analytics log.
            if (_writeFailed) return;
            _writeFailed = true;
            Log.Error($"Analytics events cannot be written to {_logPath}: {e.Message}");
        }
    }
}
