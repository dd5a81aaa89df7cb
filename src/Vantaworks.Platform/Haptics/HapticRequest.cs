namespace Vantaworks.Platform;

/// <summary>
/// One request that reached the haptics library: a typed haptic (or the plain device vibration when
/// <see cref="plainVibration"/>), its flags, and whether it was played or ignored by the global switch.
/// </summary>
public readonly record struct HapticRequest(
    HapticType type,
    bool defaultToRegularVibrate,
    bool alsoRumble,
    int controllerId,
    bool plainVibration,
    bool played,
    float time,
    int frame)
{
    /// <summary>The line written to the haptics log.</summary>
    public string ToLogLine()
    {
        var what = plainVibration ? "vibrate" : $"haptic {type} ({(int)type})";
        var flags = plainVibration ? "" : $" fallback={(defaultToRegularVibrate ? 1 : 0)} rumble={(alsoRumble ? 1 : 0)} controller={controllerId}";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"frame {frame} {time:0.000}s {what}{flags} {(played ? "played" : "ignored: haptics off")}");
    }
}
