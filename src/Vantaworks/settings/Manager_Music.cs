namespace Vantaworks;

/// <summary>The scene's background music, switched by name on the manager's own sound source.</summary>
public class Manager_Music : Behaviour
{
    public static Manager_Music? instance;

    public List<Music> musics = new();

    private AudioSource? _source;
    private bool _sourceLooked;
    private bool _missingReported;

    /// <summary>The sound source on the manager's own object, or null when it has none.</summary>
    public AudioSource? _audioSource
    {
        get
        {
            if (!_sourceLooked || (_source is not null && !_source.IsAlive()))
            {
                _sourceLooked = true;
                _source = GetComponent<AudioSource>();
            }
            return _source.IsAlive() ? _source : null;
        }
    }

    public override void Awake() => instance = this;

    /// <summary>Switches to the music named <paramref name="name"/>; the same music already set is left as it is, even when stopped.</summary>
    public void ChangeMusic(string name, bool loop)
    {
        Music? found = null;
        for (var i = 0; i < musics.Count; i++)
        {
            if (musics[i] is { } m && string.Equals(m.name, name, StringComparison.Ordinal))
            {
                found = m;
                break;
            }
        }
        if (found is null)
        {
            Log.Error("Cannot find music with name " + name);
            return;
        }
        var source = _audioSource;
        if (source is null)
        {
            if (_missingReported) return;
            _missingReported = true;
            Log.Error($"Manager_Music on '{gameObject.name}' has no AudioSource on its object: no music is played.");
            return;
        }
        if (ReferenceEquals(source.clip, found.clip)) return;
        source.clip = found.clip;
        source.loop = loop;
        source.Play();
    }

    /// <summary>The looping form, for scene bindings (which pass one argument).</summary>
    public void ChangeMusic(string name) => ChangeMusic(name, true);
}
