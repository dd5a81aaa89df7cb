namespace Vantaworks;

/// <summary>A named piece of music of <see cref="Manager_Music"/>.</summary>
[Serializable]
public sealed class Music
{
    public string name = "";

    public AudioClip? clip;

    public Music()
    {
    }

    public Music(string name, AudioClip? clip)
    {
        this.name = name ?? "";
        this.clip = clip;
    }
}
