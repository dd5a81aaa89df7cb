namespace Vantaworks.Platform;

/// <summary>
/// How strongly a haptic is felt over time: a few beats, each a quick rise and a fall. The desktop
/// shows the same curve as a pulse at the window's edge.
/// </summary>
public static class HapticPattern
{
    // (start, length, strength) per beat, seconds and 0..1.
    private static readonly (float start, float length, float strength)[] Selection = [(0f, 0.05f, 0.35f)];
    private static readonly (float, float, float)[] Success = [(0f, 0.09f, 0.6f), (0.16f, 0.12f, 0.85f)];
    private static readonly (float, float, float)[] Warning = [(0f, 0.12f, 0.8f), (0.22f, 0.09f, 0.5f)];
    private static readonly (float, float, float)[] Failure = [(0f, 0.1f, 0.8f), (0.16f, 0.1f, 0.8f), (0.32f, 0.16f, 1f)];
    private static readonly (float, float, float)[] Light = [(0f, 0.07f, 0.4f)];
    private static readonly (float, float, float)[] Medium = [(0f, 0.1f, 0.65f)];
    private static readonly (float, float, float)[] Heavy = [(0f, 0.2f, 1f)];
    private static readonly (float, float, float)[] Rigid = [(0f, 0.05f, 0.9f)];
    private static readonly (float, float, float)[] Soft = [(0f, 0.16f, 0.45f)];
    private static readonly (float, float, float)[] Plain = [(0f, 0.3f, 0.7f)];

    /// <summary>Seconds until the pattern of <paramref name="type"/> has died away (0 for none).</summary>
    public static float Duration(HapticType type, bool plainVibration = false)
    {
        var beats = Beats(type, plainVibration);
        var end = 0f;
        foreach (var (start, length, _) in beats) end = MathF.Max(end, start + length);
        return end;
    }

    /// <summary>How strongly the pattern is felt <paramref name="t"/> seconds after it started, 0 to 1.</summary>
    public static float Strength(HapticType type, float t, bool plainVibration = false)
    {
        var beats = Beats(type, plainVibration);
        var best = 0f;
        foreach (var (start, length, strength) in beats)
        {
            var u = (t - start) / length;
            if (u < 0f || u > 1f) continue;
            // A fast attack over the first fifth, then a smooth fall.
            var shape = u < 0.2f ? u / 0.2f : 1f - (u - 0.2f) / 0.8f;
            best = MathF.Max(best, strength * shape * shape * (3f - 2f * shape));
        }
        return best;
    }

    /// <summary>How many separate beats the pattern has.</summary>
    public static int BeatCount(HapticType type, bool plainVibration = false) => Beats(type, plainVibration).Length;

    private static (float start, float length, float strength)[] Beats(HapticType type, bool plain) => plain ? Plain : type switch
    {
        HapticType.Selection => Selection,
        HapticType.Success => Success,
        HapticType.Warning => Warning,
        HapticType.Failure => Failure,
        HapticType.LightImpact => Light,
        HapticType.MediumImpact => Medium,
        HapticType.HeavyImpact => Heavy,
        HapticType.RigidImpact => Rigid,
        HapticType.SoftImpact => Soft,
        _ => [],
    };
}
