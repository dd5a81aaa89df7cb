/*
 * Tests the path from recipe text to sound: SoundRecipe parses YAML, SoundSynthesizer renders it
 * to samples, and AudioClip loads it from a file. Good recipes are measured for length, peak and
 * loudness. Faulty ones must give null and a message with the line, which a file load turns into
 * one logged error.
 */
namespace Vantaworks.Platform.Tests.Sound;

public class SoundRecipeTests
{
    /// <summary>
    /// Second row: at tempo 120 a beat lasts 0.5 s, a step of half a beat 0.25 s, and the four
    /// entries, rest included, 1 s. Third row: the set length of 0.4 s cuts off a release of 0.5 s.
    /// </summary>
    [Theory]
    [InlineData("voices: [{wave: sine, pitch: [800, 400], release: 0.05}]", 0.255f)]
    [InlineData("tempo: 120\nstep: 0.5\nvoices: [{wave: triangle, notes: \"C4 - E4 .\"}]", 1f)]
    [InlineData("length: 0.4\nvoices: [{wave: noise, lowpass: 900, release: 0.5}]", 0.4f)]
    public void RecipesRenderAtTheirLoudnessUnderTheCeilingAndPatternsLastExactlyTheirSteps(string yaml, float seconds)
    {
        var recipe = SoundRecipe.Parse(yaml, out var problem);
        // Passes the parser's message along, so a failure says what was wrong with the recipe.
        Assert.True(recipe is not null, problem);
        var samples = SoundSynthesizer.Render(recipe);
        Assert.InRange(samples.Length / (float)recipe.sampleRate, seconds - 0.005f, seconds + 0.005f);
        // The lower bound rules out silence.
        Assert.InRange(SoundSynthesizer.Peak(samples), 0.05f, SoundSynthesizer.PeakCeiling);
        Assert.InRange(SoundSynthesizer.Loudness(samples, recipe.sampleRate), recipe.loudness - 1.5f, recipe.loudness + 0.5f);
    }

    /// <summary>
    /// The expected text is only a prefix, so the limits named after "is outside" may change
    /// freely.
    /// </summary>
    [Theory]
    [InlineData("voices: []", "line 1: the recipe has no voices")]
    [InlineData("voices:\n  - {wave: kazoo}", "line 2: unknown wave 'kazoo'")]
    [InlineData("voices:\n  - {notes: \"C4 H4\"}", "line 2: 'H4' is not a note")]
    [InlineData("tempo: 9000\nvoices: [{wave: sine}]", "line 1: 9000 is outside")]
    [InlineData("voices: [{pitch: loud}]", "line 1: 'loud' is not a number")]
    public void ABrokenRecipeNamesItsLine(string yaml, string expected)
    {
        Assert.Null(SoundRecipe.Parse(yaml, out var problem));
        Assert.StartsWith(expected, problem);
    }

    [Fact]
    public void ARecipeFileLoadsAsAClipOnceAndABrokenOneIsAnErrorLine()
    {
        using var host = new TestHost();
        var dir = Directory.CreateTempSubdirectory("recipes").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "tick.yaml"), "voices: [{wave: sine, pitch: 1000, release: 0.02}]");
            File.WriteAllText(Path.Combine(dir, "bad.yaml"), "voices: [{wave: kazoo}]");
            var a = AudioClip.Load(Path.Combine(dir, "tick.yaml"))!;
            var b = AudioClip.Load(Path.Combine(dir, "tick.yaml"))!;
            Assert.True(a.isValid);
            // Two loads of one file give two clips that stand for the same sound, and further down
            // they share its sample data.
            Assert.Same(a.soundIdentity, b.soundIdentity);
            // Rendered only when asked for, to the length the clip gave before.
            Assert.Equal(a.samples, a.sampleData.Length);
            Assert.True(a.sampleData == b.sampleData);
            Assert.Null(AudioClip.Load(Path.Combine(dir, "bad.yaml")));
            // Single also proves that the good recipe logged no error.
            Assert.Contains("line 1: unknown wave 'kazoo'", Assert.Single(host.log.errors));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
