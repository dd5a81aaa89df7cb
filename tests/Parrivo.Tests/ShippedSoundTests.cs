/*
 * Checks the shipped sounds as numbers and then in play. Measure renders a recipe from the content
 * folder and returns its peak, loudness and length, which the first test compares across effects
 * and music loops. The second test ends Level01 by a win or a loss and checks which audio sources
 * play, the last haptic request and the settings canvas.
 */
namespace Parrivo.Tests;

public class ShippedSoundTests
{
    /// <summary>
    /// Names of recipe files under sounds, without the extension. A new clip is measured only once
    /// it is listed here or among the loops.
    /// </summary>
    private static readonly string[] Effects = ["ui_click", "cannon_fire", "ball_bounce", "hit", "knockout", "box_pickup", "win", "lose"];
    private static readonly string[] Loops = ["menu", "level"];

    /// <summary>
    /// Fails the calling test with the loader's own message if a recipe cannot be loaded. The cast
    /// to float in the result matters: 22050 samples at a rate of 44100 are 0.5 seconds, where
    /// integer division would give 0.
    /// </summary>
    private static (float peak, float loudness, float seconds) Measure(string name)
    {
        var path = Path.Combine(ContentTests.ShippedContent, "sounds", name + ".yaml");
        Assert.True(SoundSynthesizer.TryLoad(path, out var samples, out var rate, out var problem), $"{name}: {problem}");
        // The clip knows its length before it renders: the measure must agree with the render.
        Assert.Equal(samples.Length, SoundSynthesizer.SampleCount(SoundRecipe.Parse(File.ReadAllText(path), out _)!));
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

        // The spread between the loudest and the quietest effect may be 4 dB at most. The loudest
        // is used again below: at -14 dB, each loop would have to lie between -24 and -17 dB.
        var loudest = effects.Max(e => e.m.loudness);
        var quietest = effects.Min(e => e.m.loudness);
        Assert.True(loudest - quietest <= 4f, $"effects range {quietest:0.0}…{loudest:0.0} dB");
        // Effects sit over the music, not many times louder than it.
        foreach (var (n, m) in loops) Assert.InRange(loudest - m.loudness, 3f, 10f);
    }

    [Theory]
    [InlineData(true, HapticType.Success)]
    [InlineData(false, HapticType.Failure)]
    public void Level01EndsWithItsJingleAndHapticAndTheLosePanelOffersTheSettings(bool win, HapticType haptic)
    {
        using var host = new TestHost();
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Level01");
            host.Advance(0.5f);
            var music = GameObject.Find("Music Manager")!.GetComponent<AudioSource>()!;
            Assert.True(music.isPlaying);

            var gm = Vantaworks.GameManager.instance!;
            // The level is put into play first and then ended at once, so no actual match is
            // needed.
            gm.PlayGame();
            if (win) gm.WinGame();
            else gm.LoseGame();
            // Within 0.3 seconds the music must have stopped and the Audio Manager's source must
            // be playing.
            host.Advance(0.3f);
            Assert.False(music.isPlaying);
            Assert.True(GameObject.Find("Audio Manager")!.GetComponent<AudioSource>()!.isPlaying);
            // Only the latest request counts; earlier haptics are allowed.
            Assert.Equal(haptic, Haptics.requests[^1].type);
            // The pattern is false for a missing object as well as an inactive one, so a win
            // passes either way, while a loss needs the canvas active.
            Assert.Equal(!win, GameObject.Find("Settings Canvas") is { activeInHierarchy: true });
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }
}
