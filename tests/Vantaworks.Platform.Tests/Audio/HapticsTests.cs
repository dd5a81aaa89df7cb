/*
 * Checks the haptic patterns as curves over time, and the record kept of each request. The first
 * test samples HapticPattern directly and needs no host. The second sends requests through the
 * static Haptics class, compares its list with the log file, and then checks that Engine.Reset
 * restores the starting state.
 */
namespace Vantaworks.Platform.Tests.Sound;

public class HapticsTests
{
    [Theory]
    [InlineData(HapticType.Selection, 1, 0.3f, 0.4f)]
    [InlineData(HapticType.Success, 2, 0.8f, 0.9f)]
    [InlineData(HapticType.Failure, 3, 0.95f, 1f)]
    [InlineData(HapticType.HeavyImpact, 1, 0.95f, 1f)]
    [InlineData(HapticType.LightImpact, 1, 0.35f, 0.45f)]
    [InlineData(HapticType.None, 0, 0f, 0f)]
    public void EachTypeIsFeltInItsOwnRhythmAndStrength(HapticType type, int beats, float minPeak, float maxPeak)
    {
        Assert.Equal(beats, HapticPattern.BeatCount(type));
        var peak = 0f;
        var rises = 0;
        var last = 0f;
        // Steps of 2 ms, run 0.05 s past the end to catch a late beat.
        for (var t = 0f; t <= HapticPattern.Duration(type) + 0.05f; t += 0.002f)
        {
            var s = HapticPattern.Strength(type, t);
            // A beat counts when strength climbs through 0.05, so beats must sink to that level in
            // between to be told apart. Since last starts at 0, a pattern that is strong from t =
            // 0 counts too.
            if (s > 0.05f && last <= 0.05f) rises++;
            peak = MathF.Max(peak, s);
            last = s;
        }
        Assert.Equal(beats, rises);
        Assert.InRange(peak, minPeak, maxPeak);
    }

    [Fact]
    public void RequestsAreRecordedInMemoryAndInTheLogPlayedOrIgnored()
    {
        using var host = new TestHost();
        var log = Path.Combine(Directory.CreateTempSubdirectory("haptics").FullName, Haptics.LogFileName);
        Haptics.OpenLog(log);
        try
        {
            Haptics.Haptic(HapticType.Success, alsoRumble: true);
            Haptics.SetHapticsActive(false);
            Haptics.Haptic(HapticType.HeavyImpact);
            Haptics.Vibrate();
        }
        finally
        {
            Haptics.CloseLog();
        }
        // Ignored requests are recorded as well. Vibrate has no type, so it is listed as None, and
        // it plays even with haptics switched off.
        Assert.Equal([(HapticType.Success, true), (HapticType.HeavyImpact, false), (HapticType.None, true)], Haptics.requests.Select(r => (r.type, r.played)));
        var lines = File.ReadAllLines(log);
        Assert.Equal(3, lines.Length);
        // Only the end of each line is compared; whatever precedes it is left open.
        Assert.EndsWith("haptic Success (1) fallback=0 rumble=1 controller=-1 played", lines[0]);
        Assert.EndsWith("haptic HeavyImpact (6) fallback=0 rumble=0 controller=-1 ignored: haptics off", lines[1]);
        Assert.EndsWith("vibrate played", lines[2]);
        Directory.Delete(Path.GetDirectoryName(log)!, true);

        Engine.Reset();
        Assert.Empty(Haptics.requests);
        Assert.True(Haptics.hapticsEnabled);
    }
}
