/*
 * After the first scene loads, a debug build registers a debugger action that runs
 * SaveSceneRecord. That finds the scene's recorder, names a file by the current time and hands
 * record and path to Save, which writes the text built by ToYaml. The keys of each line match the
 * field names of FingerSnapshot, the written form of a record, so the two must change together.
 */
using System.Globalization;
using System.Text;

namespace Vantaworks;

/// <summary>
/// The development debug action "Save Touch Record": writes the touches recorded so far by the
/// scene's finger recorder as a data asset file in the data folder, ready to ship under content/data.
/// </summary>
public static class FingerRecordSaver
{
    public const string ACTION_NAME = "Save Touch Record";
    public const string ACTION_SECTION = "Debug";

    /// <summary>Writes <paramref name="record"/> to <paramref name="path"/>; false with a log line when it cannot.</summary>
    public static bool Save(Data_FingerRecord record, string path)
    {
        try
        {
            // A bare file name has an empty folder part, which CreateDirectory would reject with
            // an exception not caught below.
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(path, ToYaml(record));
            Log.Info($"Touch record of {record.recordedFingers.Count} frames saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The touch record could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The record as a data asset file, one snapshot a line.</summary>
    public static string ToYaml(Data_FingerRecord record)
    {
        var text = new StringBuilder();
        text.AppendLine("# Touches recorded frame by frame (age -1: no finger that frame).");
        text.AppendLine("type: Data_FingerRecord");
        text.AppendLine("_snapshots:");
        var fingers = record.recordedFingers;
        for (var i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            // A frame without a finger still takes a line, since the replay spends one frame on
            // each snapshot.
            if (f.age < 0f)
            {
                text.AppendLine("  - {age: -1}");
                continue;
            }
            // Invariant culture keeps the decimal point: with a decimal comma, [1.5, 2] would read
            // as three numbers. Ages round to four places, so 0.016667 becomes 0.0167. The current
            // pressure is not written; ToFinger derives it from down.
            text.Append(CultureInfo.InvariantCulture,
                $"  - {{index: {f.index}, age: {f.age:0.####}, down: {Bool(f.isDown)}, wasDown: {Bool(f.wasDown)}, tap: {Bool(f.tap)}, swipe: {Bool(f.swipe)}, tapCount: {f.tapCount}, lastPressure: {f.lastPressure:0.##}, ");
            text.Append(CultureInfo.InvariantCulture,
                $"start: {Pair(f.startScreenPosition)}, last: {Pair(f.lastScreenPosition)}, current: {Pair(f.screenPosition)}, overUI: {Bool(f.startedOverUI)}, old: {Bool(f.old)}, expired: {Bool(f.expired)}}}");
            text.AppendLine();
        }
        return text.ToString();
    }

    /// <summary>
    /// Interpolating a bool directly would print True or False, capitalised.
    /// </summary>
    private static string Bool(bool b) => b ? "true" : "false";

    private static string Pair(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X:0.##}, {v.Y:0.##}]");

    private static void SaveSceneRecord()
    {
        var recorder = EngineObject.FindObjectOfType<Behaviour_RecordFinger>();
        if (recorder is null || recorder.fingers is null)
        {
            Log.Warning("Save Touch Record: this scene records no touches (no Behaviour_RecordFinger with a record).");
            return;
        }
        // The stamp resolves to seconds, so saves within one second share a name and the later
        // replaces the earlier.
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        Save(recorder.fingers, Path.Combine(Application.persistentDataPath, "touch-records", $"TouchRecord-{stamp}.yaml"));
    }

    [StartupOperation(StartupMoment.AfterFirstSceneLoad)]
    private static void Initialize()
    {
        if (Application.isDebugBuild) VantaDebugger.AddAction(SaveSceneRecord, ACTION_NAME, ACTION_SECTION, "Saving the touch record...");
    }
}
