namespace Vantaworks.Platform;

/// <summary>
/// The haptics library: plays typed haptics unless its global switch is off, and the device's plain
/// vibration. A desktop has no motor, so every request is recorded (in memory, and as a line in the
/// haptics log when one is open); the window shows the newest as a pulse at its edge.
/// </summary>
public static class Haptics
{
    public const string LogFileName = "haptics.log";

    /// <summary>Requests kept in memory; older ones are dropped.</summary>
    public const int MaxRecorded = 256;

    private sealed class ResetSystem : ResetHookSystem
    {
        public override int order => 230;

        public override void OnEngineReset()
        {
            Recorded.Clear();
            _enabled = true;
            _requestCount = 0;
        }
    }

    private static readonly List<HapticRequest> Recorded = new(MaxRecorded);
    private static readonly ResetSystem System = new();
    private static bool _enabled = true;
    private static StreamWriter? _log;
    private static long _requestCount;

    /// <summary>The global switch: while off, typed haptics are ignored (the plain vibration is not).</summary>
    public static bool hapticsEnabled => _enabled;

    /// <summary>Requests since the start (or the last engine reset); a window compares it between frames to see new ones.</summary>
    public static long requestCount => _requestCount;

    /// <summary>The most recent requests, oldest first.</summary>
    public static IReadOnlyList<HapticRequest> requests => Recorded;

    public static void SetHapticsActive(bool active)
    {
        Engine.EnsureSystem(System);
        _enabled = active;
    }

    /// <summary>
    /// Plays <paramref name="type"/>. <paramref name="routineOwner"/> may run the longer patterns as a
    /// routine on a device that needs one; the desktop needs none. <paramref name="controllerId"/> −1
    /// means every controller.
    /// </summary>
    public static void Haptic(HapticType type, bool defaultToRegularVibrate = false, bool alsoRumble = false, Behaviour? routineOwner = null, int controllerId = -1)
    {
        _ = routineOwner;
        Record(new HapticRequest(type, defaultToRegularVibrate, alsoRumble, controllerId, false, _enabled, Time.unscaledTime, Time.frameCount));
    }

    /// <summary>The device's plain vibration: one short buzz, whatever the switch says.</summary>
    public static void Vibrate() => Record(new HapticRequest(HapticType.None, false, false, -1, true, true, Time.unscaledTime, Time.frameCount));

    /// <summary>Writes every further request to <paramref name="path"/> (appending); a file that cannot be opened is reported and skipped.</summary>
    public static void OpenLog(string path)
    {
        CloseLog();
        try
        {
            _log = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot write the haptics log {path}: {e.Message}");
        }
    }

    public static void CloseLog()
    {
        var log = _log;
        _log = null;
        log?.Dispose();
    }

    private static void Record(HapticRequest request)
    {
        Engine.EnsureSystem(System);
        if (Recorded.Count == MaxRecorded) Recorded.RemoveAt(0);
        Recorded.Add(request);
        if (_log is not null)
        {
            try
            {
                _log.WriteLine(request.ToLogLine());
            }
            catch (IOException e)
            {
                Log.Warning($"Writing the haptics log failed: {e.Message}");
                CloseLog();
            }
        }
        _requestCount++;
    }
}
