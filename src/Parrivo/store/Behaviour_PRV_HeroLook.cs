using Vantaworks;

namespace Parrivo;

/// <summary>
/// What the store changes on a hero: the colour of its body parts and whether its own cap shows
/// under a bought hat. Parts are found by name under the hero, so the rig may change around them.
/// </summary>
public class Behaviour_PRV_HeroLook : Behaviour
{
    [SerializeField] private List<string> _bodyPartNames = new();
    [SerializeField] private List<string> _defaultHatNames = new();

    private readonly List<MeshRenderer> _bodyParts = new();
    private readonly List<GameObject> _defaultHat = new();

    public override void Awake()
    {
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(true))
        {
            var part = renderer.gameObject;
            if (_bodyPartNames.Contains(part.name)) _bodyParts.Add(renderer);
            if (_defaultHatNames.Contains(part.name)) _defaultHat.Add(part);
        }
    }

    /// <summary>Paints the body parts in a colour given as "#RRGGBB".</summary>
    public void SetBodyColour(string hex)
    {
        if (!Color.TryParseHtml(hex, out var colour))
        {
            Log.Warning($"{name}: '{hex}' is not a colour (#RRGGBB); the hero keeps its colour.");
            return;
        }
        for (var i = 0; i < _bodyParts.Count; i++)
        {
            if (_bodyParts[i].IsAlive()) _bodyParts[i].material.color = colour;
        }
    }

    public void ShowDefaultHat(bool show)
    {
        for (var i = 0; i < _defaultHat.Count; i++)
        {
            if (_defaultHat[i].IsAlive()) _defaultHat[i].SetActive(show);
        }
    }
}
