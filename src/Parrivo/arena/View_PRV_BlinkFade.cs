using Vantaworks;

namespace Parrivo;

/// <summary>
/// Fades a label, an image or a 3D object out and in again while the game waits to be played; the
/// state is looked at after each fade-out, and once play has begun the visual stays faded out.
/// </summary>
public class View_PRV_BlinkFade : Behaviour
{
    [SerializeField] private RendererType _rendererType;
    [SerializeField] private float _tweenTime = 0.5f;

    private Renderer? _renderer;
    private Image? _image;
    private Text? _text;
    private RichText? _richText;
    private Color _defaultColor;
    private Color _transparentColor;
    // The two fades are played again and again, with callbacks made once.
    private readonly ColorTweenReplay _out = new();
    private readonly ColorTweenReplay _in = new();
    private readonly Action _fadedOut;
    private readonly Action _fadeOut;

    public View_PRV_BlinkFade()
    {
        _fadedOut = FadedOut;
        _fadeOut = FadeOut;
    }

    public override void Awake()
    {
        switch (_rendererType)
        {
            case RendererType.Renderer: _renderer = GetComponent<Renderer>(); break;
            case RendererType.UIImage: _image = GetComponent<Image>(); break;
            case RendererType.UIText: _text = GetComponent<Text>(); break;
            case RendererType.UIRichText: _richText = GetComponent<RichText>(); break;
        }
    }

    public override void Start()
    {
        var target = Target();
        if (target is null)
        {
            Log.Warning($"{nameof(View_PRV_BlinkFade)} on '{gameObject.name}': no {_rendererType} to fade.");
            return;
        }
        _defaultColor = target.color;
        _transparentColor = new Color(_defaultColor.r, _defaultColor.g, _defaultColor.b, 0f);
        // The fade back in is made now, stopped, so the first blink in play allocates nothing.
        _in.Color(target, _defaultColor, _tweenTime).Kill();
        FadeOut();
    }

    private IColorTweenTarget? Target() => _rendererType switch
    {
        RendererType.Renderer => _renderer.IsAlive() ? _renderer.material : null,
        RendererType.UIImage => _image.IsAlive() ? _image : null,
        RendererType.UIText => _text.IsAlive() ? _text : null,
        _ => _richText.IsAlive() ? _richText : null,
    };

    private void FadeOut()
    {
        if (Target() is not { } target) return;
        _out.Color(target, _transparentColor, _tweenTime).OnComplete(_fadedOut);
    }

    private void FadedOut()
    {
        if (!GameManager.instance.IsAlive() || GameManager.instance.gameState != GameState.Play) FadeIn();
    }

    private void FadeIn()
    {
        if (Target() is not { } target) return;
        _in.Color(target, _defaultColor, _tweenTime).OnComplete(_fadeOut);
    }
}
