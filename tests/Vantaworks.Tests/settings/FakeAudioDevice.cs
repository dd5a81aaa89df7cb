/*
 * Stands in for the audio output in the sound tests, keeping the names of played clips and the
 * last master volume while ignoring all else.
 */
namespace Vantaworks.Tests.settings;

/// <summary>A sound card that only counts what it is asked to do.</summary>
internal sealed class FakeAudioDevice : IAudioDevice
{
    public readonly List<string> played = [];
    /// <summary>
    /// Starts below the volume range, so a later 0 proves that a mute arrived.
    /// </summary>
    public float master = -1f;
    private int _next;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        played.Add(clip.name);
        // Voice numbers count up from 0 and are not reused.
        return _next++;
    }

    public void Stop(int voice)
    {
    }

    public void SetPaused(int voice, bool paused)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void SetMasterVolume(float volume) => master = volume;

    public void Update()
    {
    }
}
