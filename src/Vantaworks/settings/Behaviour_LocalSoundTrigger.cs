namespace Vantaworks;

/// <summary>Plays a named effect of the scene's <see cref="Manager_Audio"/> on a local sound source, when enabled or when a scene event calls it.</summary>
public class Behaviour_LocalSoundTrigger : Behaviour
{
    [SerializeField] private AudioSource? _localAudioSource;
    [SerializeField] private string _globalSoundName = "";
    [SerializeField] private bool _playOnWake;

    private bool _warned;

    public override void OnEnable()
    {
        if (_playOnWake) PlayLocalSound();
    }

    public void PlayLocalSound() => Play(_globalSoundName, false);

    public void PlayLocalSound(string soundName) => Play(soundName, false);

    public void PlayLocalSoundSimultaneous(string soundName) => Play(soundName, true);

    private void Play(string soundName, bool simultaneous)
    {
        // The manager of a scene that has gone counts as none.
        var manager = Manager_Audio.instance;
        if (!manager.IsAlive())
        {
            if (_warned) return;
            _warned = true;
            Log.Warning($"'{gameObject.name}' cannot play '{soundName}': the scene has no Manager_Audio.");
            return;
        }
        manager!.PlaySFX(soundName, false, simultaneous, _localAudioSource);
    }
}
