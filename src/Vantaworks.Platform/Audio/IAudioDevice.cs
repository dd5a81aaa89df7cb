namespace Vantaworks.Platform;

/// <summary>
/// The sound output the mixer plays through. The mixer keeps the timing itself (voices end when
/// their clip's length has passed), so a device only starts, changes and stops voices.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts <paramref name="clip"/> and returns a handle for the voice, or −1 when it cannot be played.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetPaused(int voice, bool paused);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>The overall output level, 0 to 1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once per frame, after the mixer has updated its voices.</summary>
    void Update();
}
