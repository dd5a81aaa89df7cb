namespace Vantaworks;

/// <summary>
/// The scene's named sound effects, played by name or by list position on the manager's own source
/// or on a source the caller gives, overlaid or only into silence. Muting is global, not checked here.
/// </summary>
public class Manager_Audio : Behaviour
{
    public static Manager_Audio? instance;

    public List<Audio> audios = new();

    private AudioSource? _globalFx;
    private bool _sourceLooked;
    private bool _missingReported;

    /// <summary>The sound source on the manager's own object, or null when it has none.</summary>
    public AudioSource? globalFx
    {
        get
        {
            if (!_sourceLooked || (_globalFx is not null && !_globalFx.IsAlive()))
            {
                _sourceLooked = true;
                _globalFx = GetComponent<AudioSource>();
            }
            return _globalFx.IsAlive() ? _globalFx : null;
        }
    }

    public override void Awake() => instance = this;

    public void PlaySFX(string audioName, bool isGlobal, bool simultaneous, AudioSource? localAudioSource)
    {
        var own = globalFx;
        var local = localAudioSource.IsAlive() ? localAudioSource : own;
        var clip = Find(audioName);
        if (isGlobal)
        {
            if (!clip.IsAlive())
            {
                Log.Error("AudioClip " + audioName + " não foi encontrado!");
                return;
            }
            if (HasSource(own)) Overlay(own!, clip!, simultaneous);
            return;
        }
        if (!local.IsAlive())
        {
            Log.Error("Local Audio Source não especificado/encontrado.");
            return;
        }
        if (!clip.IsAlive())
        {
            Log.Error("AudioClip " + audioName + "não foi encontrado!");
            return;
        }
        Overlay(local!, clip!, simultaneous);
    }

    public void PlaySFX(int audioID, bool isGlobal, bool simultaneous, AudioSource? localAudioSource)
    {
        if (audioID < 0 || audioID >= audios.Count) return;
        var clip = audios[audioID]?.clip;
        if (!clip.IsAlive())
        {
            Log.Info($"Cannot find AudioClip of id {audioID} at {gameObject.name}");
            return;
        }
        if (!isGlobal && !localAudioSource.IsAlive())
        {
            Log.Error("Local Audio Source não especificado/encontrado.");
            return;
        }
        if (isGlobal)
        {
            var own = globalFx;
            if (HasSource(own)) Overlay(own!, clip!, simultaneous);
            return;
        }
        Overlay(localAudioSource!, clip!, simultaneous);
    }

    private AudioClip? Find(string audioName)
    {
        for (var i = 0; i < audios.Count; i++)
        {
            var entry = audios[i];
            if (entry is not null && string.Equals(entry.name, audioName, StringComparison.Ordinal)) return entry.clip;
        }
        return null;
    }

    // A manager placed without a sound source plays nothing and says so once.
    private bool HasSource(AudioSource? own)
    {
        if (own is not null) return true;
        if (_missingReported) return false;
        _missingReported = true;
        Log.Error($"Manager_Audio on '{gameObject.name}' has no AudioSource on its object: nothing is played.");
        return false;
    }

    private static void Overlay(AudioSource source, AudioClip clip, bool simultaneous)
    {
        if (simultaneous || !source.isPlaying) source.PlayOneShot(clip);
    }
}
