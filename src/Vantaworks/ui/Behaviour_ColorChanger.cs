namespace Vantaworks;

/// <summary>Paints the renderer on its object with a colour drawn at random from a list, when it starts.</summary>
public class Behaviour_ColorChanger : Behaviour
{
    [SerializeField] private List<Color> _colors = new();

    private Renderer? _objRenderer;

    public override void Start() => InitializeColorChanger();

    private void InitializeColorChanger()
    {
        _objRenderer = GetComponent<Renderer>();
        ChangeToListColor();
    }

    private void ChangeToListColor()
    {
        if (_objRenderer is null) return;
        if (_colors is null || _colors.Count == 0)
        {
            Log.Warning($"Behaviour_ColorChanger '{name}': no colours to choose from; the colour is unchanged.");
            return;
        }
        _objRenderer.material.color = _colors[Random.Range(0, _colors.Count)];
    }
}
