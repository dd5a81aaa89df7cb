namespace Vantaworks.Platform;

/// <summary>The ears of the scene; its static volume scales all sound output.</summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;

    /// <summary>Overall level from 0 (silent) to 1.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathf.Clamp01(value) : _volume;
    }

    /// <summary>Holds every voice where it is.</summary>
    public static bool pause { get; set; }
}
