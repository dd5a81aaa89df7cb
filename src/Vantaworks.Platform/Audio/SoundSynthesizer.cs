namespace Vantaworks.Platform;

/// <summary>
/// Renders <see cref="SoundRecipe"/>s into samples. Each note of a voice sweeps exponentially from
/// its start to its end pitch under an attack–hold–release envelope; voices are summed, the sum is
/// scaled so its loudest 50 ms sit at the recipe's loudness, and peaks are softly limited below
/// full scale. Patterns wrap their tails around the end, so music loops without a click.
/// </summary>
public static class SoundSynthesizer
{
    /// <summary>The highest peak a rendered sound reaches (about −1 dB below full scale).</summary>
    public const float PeakCeiling = 0.89f;

    private static readonly Dictionary<string, (DateTime written, RecipeSound sound)> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// The samples of the recipe file at <paramref name="fullPath"/>, rendered once and shared while
    /// the file is unchanged; false with <paramref name="problem"/> when it cannot be read or is not a recipe.
    /// </summary>
    public static bool TryLoad(string fullPath, out float[] samples, out int sampleRate, out string problem)
    {
        samples = [];
        sampleRate = 0;
        if (!TryLoadSound(fullPath, out var sound, out problem)) return false;
        samples = sound.samples;
        sampleRate = sound.sampleRate;
        return true;
    }

    /// <summary>
    /// The recipe file at <paramref name="fullPath"/>, read once and shared while the file is
    /// unchanged (its samples are rendered when first asked for); false with <paramref name="problem"/>
    /// when it cannot be read or is not a recipe.
    /// </summary>
    internal static bool TryLoadSound(string fullPath, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RecipeSound? sound, out string problem)
    {
        sound = null;
        problem = "";
        DateTime written;
        string text;
        try
        {
            written = File.GetLastWriteTimeUtc(fullPath);
            lock (Cache)
            {
                if (Cache.TryGetValue(fullPath, out var hit) && hit.written == written)
                {
                    sound = hit.sound;
                    return true;
                }
            }
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        var recipe = SoundRecipe.Parse(text, out problem);
        if (recipe is null) return false;
        sound = new RecipeSound(recipe);
        lock (Cache) Cache[fullPath] = (written, sound);
        return true;
    }

    /// <summary>How many samples <see cref="Render"/> makes of <paramref name="recipe"/>, without rendering.</summary>
    public static int SampleCount(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var end = 0f;
        foreach (var v in recipe.voices)
        {
            end = v.notes.Length > 0
                ? MathF.Max(end, v.notes.Length * recipe.stepSeconds)
                : MathF.Max(end, v.delay + v.attack + v.hold + v.release * 5f);
        }
        var seconds = recipe.length > 0f ? recipe.length : end;
        return Math.Max(1, (int)MathF.Round(seconds * recipe.sampleRate));
    }

    /// <summary>Renders <paramref name="recipe"/> as mono samples.</summary>
    public static float[] Render(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var rate = recipe.sampleRate;
        var patterned = false;
        foreach (var v in recipe.voices) patterned |= v.notes.Length > 0;
        var n = SampleCount(recipe);
        var mix = new float[n];
        var noise = (uint)recipe.seed * 2654435761u + 1u;
        foreach (var v in recipe.voices)
        {
            if (v.notes.Length == 0)
            {
                AddNote(mix, rate, v, v.delay, v.hold, v.pitchFrom, v.pitchTo, wrap: false, ref noise);
                continue;
            }
            var stepSeconds = recipe.stepSeconds;
            for (var i = 0; i < v.notes.Length; i++)
            {
                var token = v.notes[i];
                if (token is "." or "-") continue;
                var held = 1;
                while (i + held < v.notes.Length && v.notes[i + held] == "-") held++;
                float from, to;
                if (token == "x")
                {
                    from = v.pitchFrom;
                    to = v.pitchTo;
                }
                else
                {
                    // The voice's sweep, as a ratio, bends every note by the same interval.
                    from = SoundRecipe.NoteFrequency(token)!.Value;
                    to = from * (v.pitchTo / v.pitchFrom);
                }
                var hold = MathF.Max(0f, held * stepSeconds - v.attack - v.release) + v.hold;
                AddNote(mix, rate, v, i * stepSeconds, hold, from, to, wrap: patterned && recipe.length == 0f, ref noise);
            }
        }
        Normalize(mix, rate, recipe.loudness);
        return mix;
    }

    /// <summary>dB below full scale of the loudest 50 ms of <paramref name="samples"/> (−120 for silence).</summary>
    public static float Loudness(ReadOnlySpan<float> samples, int sampleRate)
    {
        var window = Math.Max(1, sampleRate / 20);
        var hop = Math.Max(1, window / 5);
        var best = 0.0;
        for (var start = 0; start < samples.Length; start += hop)
        {
            var count = Math.Min(window, samples.Length - start);
            var sum = 0.0;
            for (var i = 0; i < count; i++) sum += samples[start + i] * samples[start + i];
            // Short sounds are judged over a full window, as the ear would.
            best = Math.Max(best, sum / window);
            if (start + window >= samples.Length) break;
        }
        return best <= 1e-12 ? -120f : (float)(10.0 * Math.Log10(best));
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    private static void AddNote(float[] mix, int rate, SoundRecipe.Voice v, float start, float hold, float from, float to, bool wrap, ref uint noise)
    {
        var attack = MathF.Max(v.attack, 0.0005f);
        var tailTime = v.release * 5f;
        var total = attack + hold + tailTime;
        var count = (int)(total * rate);
        var first = (int)MathF.Round(start * rate);
        var sweepTime = MathF.Max(attack + hold + v.release, 1e-3f);
        var phase = 0.0;
        var lowState = 0f;
        var alpha = v.lowpass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * v.lowpass / rate) : 1f;
        var ratio = to / from;
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            if (index >= mix.Length)
            {
                if (!wrap) break;
                index %= mix.Length;
            }
            var t = (float)i / rate;
            float env;
            if (t < attack) env = t / attack;
            else if (t < attack + hold) env = 1f;
            else env = MathF.Exp(-(t - attack - hold) / v.release);
            // Fade the last bit of the tail so it ends at zero.
            var left = total - t;
            if (left < 0.005f) env *= left / 0.005f;
            var f = from * MathF.Pow(ratio, MathF.Min(1f, t / sweepTime));
            phase += f / rate;
            phase -= Math.Floor(phase);
            var p = (float)phase;
            float s = v.wave switch
            {
                SoundRecipe.Wave.Sine => MathF.Sin(2f * MathF.PI * p),
                SoundRecipe.Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                SoundRecipe.Wave.Square => p < v.duty ? 0.7f : -0.7f,
                SoundRecipe.Wave.Saw => 0.7f * (2f * p - 1f),
                _ => Noise(ref noise),
            };
            lowState += alpha * (s - lowState);
            mix[index] += lowState * env * v.gain;
        }
    }

    private static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    private static void Normalize(float[] mix, int rate, float loudness)
    {
        var now = Loudness(mix, rate);
        if (now <= -119f) return;
        var gain = MathF.Pow(10f, (loudness - now) / 20f);
        for (var i = 0; i < mix.Length; i++)
        {
            var x = mix[i] * gain;
            // Soft knee above half the ceiling keeps peaks under it without audible clipping.
            var a = MathF.Abs(x);
            const float knee = PeakCeiling * 0.5f;
            if (a > knee) x = MathF.Sign(x) * (knee + (PeakCeiling - knee) * MathF.Tanh((a - knee) / (PeakCeiling - knee)));
            mix[i] = x;
        }
    }
}
