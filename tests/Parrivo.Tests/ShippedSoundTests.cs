namespace Parrivo.Tests;

public class ShippedSoundTests
{
    private static readonly string[] Effects = ["ui_click", "cannon_fire", "ball_bounce", "hit", "knockout", "box_pickup", "win", "lose"];
    private static readonly string[] Loops = ["menu", "level"];

    private static (float peak, float loudness, float seconds) Measure(string name)
    {
        var path = Path.Combine(ContentTests.ShippedContent, "sounds", name + ".yaml");
        Assert.True(SoundSynthesizer.TryLoad(path, out var samples, out var rate, out var problem), $"{name}: {problem}");
        return (SoundSynthesizer.Peak(samples), SoundSynthesizer.Loudness(samples, rate), samples.Length / (float)rate);
    }

    [Fact]
    public void EveryClipPeaksBelowFullScaleEffectsShareOneLevelAndNoneDrownsTheMusic()
    {
        var effects = Effects.Select(n => (n, m: Measure(n))).ToArray();
        var loops = Loops.Select(n => (n, m: Measure(n))).ToArray();
        foreach (var (n, m) in effects.Concat(loops)) Assert.True(m.peak < 0.9f, $"{n} peaks at {m.peak}");
        foreach (var (n, m) in effects) Assert.True(m.seconds is > 0.03f and < 3f, $"{n} lasts {m.seconds} s");
        foreach (var (n, m) in loops) Assert.True(m.seconds > 5f, $"{n} loops after only {m.seconds} s");

        var loudest = effects.Max(e => e.m.loudness);
        var quietest = effects.Min(e => e.m.loudness);
        Assert.True(loudest - quietest <= 4f, $"effects range {quietest:0.0}…{loudest:0.0} dB");
        // Effects sit over the music, not many times louder than it.
        foreach (var (n, m) in loops) Assert.InRange(loudest - m.loudness, 3f, 10f);
    }
}
