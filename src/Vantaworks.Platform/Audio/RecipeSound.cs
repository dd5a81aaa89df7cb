namespace Vantaworks.Platform;

/// <summary>
/// A sound recipe read and measured. Its samples are rendered the first time something asks for
/// them (a device about to play it), so a run without a sound device never renders any, and its
/// length is known at once either way.
/// </summary>
internal sealed class RecipeSound
{
    private readonly SoundRecipe _recipe;
    private readonly object _gate = new();
    private float[]? _samples;

    public RecipeSound(SoundRecipe recipe)
    {
        _recipe = recipe;
        sampleRate = recipe.sampleRate;
        sampleCount = SoundSynthesizer.SampleCount(recipe);
    }

    public int sampleRate { get; }

    public int sampleCount { get; }

    /// <summary>The rendered samples, made once (the first caller renders, any other waits for it).</summary>
    public float[] samples
    {
        get
        {
            var done = Volatile.Read(ref _samples);
            if (done is not null) return done;
            lock (_gate)
            {
                return _samples ??= SoundSynthesizer.Render(_recipe);
            }
        }
    }
}
