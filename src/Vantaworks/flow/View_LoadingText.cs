/*
 * Steps through ready-made texts on a repeating call, so the animation builds no strings.
 */
namespace Vantaworks;

/// <summary>Animates "Loading" with one to four dots on the text of its object.</summary>
public class View_LoadingText : Behaviour
{
    private static readonly string[] Frames = ["Loading.", "Loading..", "Loading...", "Loading...."];

    [SerializeField] private float dotTime = 0.1f;

    private int dotCount;
    private TextGraphic? _text;

    public override void Awake() => _text = GetComponent<TextGraphic>();

    public override void Start()
    {
        UpdateDots();
        if (dotTime > 0f) InvokeRepeating(nameof(UpdateDots), dotTime, dotTime);
        else Log.Warning($"View_LoadingText '{name}': dotTime must be above 0; the dots stay still.");
    }

    private void UpdateDots()
    {
        if (_text.IsAlive()) _text.text = Frames[dotCount];
        // Runs 0, 1, 2, 3 and back to 0, which keeps the index inside the four frames.
        dotCount = dotCount > 2 ? 0 : dotCount + 1;
    }
}
