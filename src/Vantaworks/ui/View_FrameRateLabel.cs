namespace Vantaworks;

/// <summary>Shows the frames per second, averaged over a short window of real time, on a text label.</summary>
public class View_FrameRateLabel : Behaviour
{
    private const int CachedValues = 1000;

    [SerializeField] private TextGraphic? _label;
    [SerializeField] private float _refreshInterval = 0.5f;
    [SerializeField] private string _suffix = " FPS";

    // One text per whole number, made on first use: refreshing the label never allocates after that.
    private string?[]? _texts;
    private string _textsSuffix = "";
    private int _frames;
    private float _elapsed;

    /// <summary>The last frame rate shown.</summary>
    public int framesPerSecond { get; private set; }

    public override void OnEnable()
    {
        _frames = 0;
        _elapsed = 0f;
    }

    public override void Update()
    {
        _frames++;
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed < MathF.Max(0.05f, _refreshInterval)) return;
        framesPerSecond = (int)MathF.Round(_frames / _elapsed);
        _frames = 0;
        _elapsed = 0f;
        var label = _label;
        if (label.IsAlive()) label.text = TextFor(framesPerSecond);
    }

    private string TextFor(int fps)
    {
        if (_texts is null || !string.Equals(_textsSuffix, _suffix, StringComparison.Ordinal))
        {
            _texts = new string?[CachedValues];
            _textsSuffix = _suffix;
        }
        if ((uint)fps >= CachedValues) fps = CachedValues - 1;
        return _texts[fps] ??= fps.ToString(System.Globalization.CultureInfo.InvariantCulture) + _suffix;
    }
}
