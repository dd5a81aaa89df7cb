/*
 * Pairs a name with a clip; a by-name lookup in Manager_Audio takes the first entry matching
 * exactly, case included.
 */
namespace Vantaworks;

/// <summary>A named sound effect of <see cref="Manager_Audio"/>.</summary>
[Serializable]
public sealed class Audio
{
    [SerializeField] private string _name = "";

    public AudioClip? clip;

    public Audio()
    {
    }

    public Audio(string name, AudioClip? clip)
    {
        _name = name ?? "";
        this.clip = clip;
    }

    public string name => _name;
}
