namespace Vantaworks.Platform;

/// <summary>
/// Something a canvas draws in its element's rectangle: a colour, and whether it catches the
/// pointer. Controls tint it and fades multiply its alpha at draw time, so <see cref="color"/>
/// stays what designers and tweens set.
/// </summary>
public abstract class Graphic : Behaviour, IColorTweenTarget
{
    [SerializeField] private Color _color = Color.white;
    [SerializeField] private bool _raycastTarget = true;

    // Set by a control on its target graphic (hover, press, disabled) and eased over time.
    internal Color _tint = Color.white;

    // A cross-fade of this graphic and everything under it.
    internal float _fadeAlpha = 1f;
    internal float _fadeFrom = 1f;
    internal float _fadeTo = 1f;
    internal float _fadeDuration;
    internal float _fadeElapsed;
    internal bool _fadeUnscaled;
    internal bool _fading;

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer can hit this graphic (and so the controls above it).</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The rectangle of this element; added when missing.</summary>
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The canvas that draws this graphic, or null outside one.</summary>
    public Canvas? canvas
    {
        get
        {
            var c = GetComponentInParent<Canvas>();
            return c?.rootCanvas;
        }
    }

    /// <summary>The colour as drawn this frame: colour × tint × fades.</summary>
    public Color drawnColor
    {
        get
        {
            var c = _color * _tint;
            c.a *= _fadeAlpha;
            return c;
        }
    }

    /// <summary>Fades this graphic and its children to <paramref name="alpha"/> over <paramref name="duration"/> seconds, leaving <see cref="color"/> alone.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        alpha = Mathf.Clamp01(alpha);
        if (duration <= 0f || !float.IsFinite(duration))
        {
            _fadeAlpha = alpha;
            _fading = false;
            return;
        }
        _fadeFrom = _fadeAlpha;
        _fadeTo = alpha;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeUnscaled = ignoreTimeScale;
        if (!_fading)
        {
            _fading = true;
            UISystem.AddFading(this);
        }
    }

    /// <summary>The alpha of the current cross-fade (1 when none was asked for).</summary>
    public float fadeAlpha => _fadeAlpha;

    /// <summary>Steps a running fade; false when it is over.</summary>
    internal bool StepFade()
    {
        if (!_fading) return false;
        _fadeElapsed += _fadeUnscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        var t = Mathf.Clamp01(_fadeElapsed / _fadeDuration);
        _fadeAlpha = _fadeFrom + (_fadeTo - _fadeFrom) * t;
        if (t >= 1f) _fading = false;
        return _fading;
    }

    /// <summary>Whether a point in the element's own space hits the graphic; the rectangle by default.</summary>
    public virtual bool HitTest(Vector2 localPoint, Rect localRect) => localRect.Contains(localPoint);

    /// <summary>Adds what this graphic draws to the list.</summary>
    internal abstract void Emit(UIDrawList list, in UIElementFrame frame);
}
