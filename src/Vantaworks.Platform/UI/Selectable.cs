namespace Vantaworks.Platform;

/// <summary>
/// Base of the controls the pointer works: whether it is interactable, and how it shows normal,
/// hovered, pressed and disabled states as a tint of its target graphic (eased over a short fade).
/// </summary>
public abstract class Selectable : Behaviour
{
    [SerializeField] private bool _interactable = true;
    [SerializeField] private Graphic? _targetGraphic;
    [SerializeField] private SelectableTransition _transition = SelectableTransition.ColorTint;
    [SerializeField] private Color _normalColor = Color.white;
    [SerializeField] private Color _highlightedColor = new(0.95f, 0.95f, 0.95f, 1f);
    [SerializeField] private Color _pressedColor = new(0.8f, 0.8f, 0.8f, 1f);
    [SerializeField] private Color _selectedColor = new(0.95f, 0.95f, 0.95f, 1f);
    [SerializeField] private Color _disabledColor = new(0.75f, 0.75f, 0.75f, 0.55f);
    [SerializeField] private float _colorMultiplier = 1f;
    [SerializeField] private float _fadeDuration = 0.1f;

    internal bool _registered;
    internal bool _hovered;
    internal bool _pressedVisual;

    private Color _tint = Color.white;
    private Color _tintFrom = Color.white;
    private Color _tintTarget = Color.white;
    private float _tintElapsed = float.PositiveInfinity;
    private bool _tintStarted;
    internal float _visualScale = 1f;

    /// <summary>The rectangle of this control; added when missing.</summary>
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic that shows the state; the graphic on the same object when none is set.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic.IsAlive() ? _targetGraphic : GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public SelectableTransition transition
    {
        get => _transition;
        set => _transition = value;
    }

    public Color normalColor
    {
        get => _normalColor;
        set => _normalColor = value;
    }

    public Color highlightedColor
    {
        get => _highlightedColor;
        set => _highlightedColor = value;
    }

    public Color pressedColor
    {
        get => _pressedColor;
        set => _pressedColor = value;
    }

    /// <summary>The tint while the control has the keyboard (an input field being edited).</summary>
    public Color selectedColor
    {
        get => _selectedColor;
        set => _selectedColor = value;
    }

    public Color disabledColor
    {
        get => _disabledColor;
        set => _disabledColor = value;
    }

    public float colorMultiplier
    {
        get => _colorMultiplier;
        set => _colorMultiplier = float.IsFinite(value) ? Math.Clamp(value, 1f, 5f) : _colorMultiplier;
    }

    /// <summary>Seconds a change of state takes to show.</summary>
    public float fadeDuration
    {
        get => _fadeDuration;
        set => _fadeDuration = float.IsFinite(value) ? MathF.Max(0f, value) : _fadeDuration;
    }

    /// <summary>A pointer is over the control.</summary>
    public bool isPointerInside => _hovered;

    /// <summary>A pointer pressed the control and is still over it.</summary>
    public bool isPressed => _pressedVisual;

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled;

    public override void OnEnable() => UISystem.AddSelectable(this);

    public override void OnDisable()
    {
        UISystem.RemoveSelectable(this);
        _hovered = false;
        _pressedVisual = false;
        _visualScale = 1f;
        _tintStarted = false;
        var g = targetGraphic;
        if (g is not null) g._tint = Color.white;
    }

    /// <summary>Whether the control shows as selected (it has the keyboard).</summary>
    internal virtual bool isSelected => false;

    /// <summary>The scale the control shrinks to while pressed (1: it does not).</summary>
    internal virtual float pressedScale => 1f;

    internal virtual void OnPointerDown(Vector2 screenPosition)
    {
    }

    internal virtual void OnPointerUp(Vector2 screenPosition)
    {
    }

    /// <summary>Released over the control it was pressed on, while interactable.</summary>
    internal virtual void OnPointerClick(Vector2 screenPosition)
    {
    }

    internal virtual void OnDrag(Vector2 screenPosition)
    {
    }

    /// <summary>Whether the control takes drags itself (a slider), so that a scroll view around it does not.</summary>
    internal virtual bool takesDrag => false;

    /// <summary>Whether a press that has moved <paramref name="travelled"/> pixels from where it went down stops being a press.</summary>
    internal virtual bool LetsGoAfter(float travelled) => false;

    private Color StateColor()
    {
        Color c;
        if (!IsInteractable()) c = _disabledColor;
        else if (_pressedVisual) c = _pressedColor;
        else if (isSelected) c = _selectedColor;
        else if (_hovered) c = _highlightedColor;
        else c = _normalColor;
        c = c * _colorMultiplier;
        c.a = Mathf.Clamp01(c.a);
        return c;
    }

    /// <summary>Eases the tint and the press scale once per frame (real time, so pauses do not freeze the UI).</summary>
    internal void StepVisuals(float dt)
    {
        var g = targetGraphic;
        if (_transition == SelectableTransition.ColorTint)
        {
            var target = StateColor();
            if (!_tintStarted)
            {
                _tint = _tintTarget = target;
                _tintElapsed = float.PositiveInfinity;
                _tintStarted = true;
            }
            else if (target != _tintTarget)
            {
                _tintFrom = _tint;
                _tintTarget = target;
                _tintElapsed = 0f;
            }
            _tintElapsed += dt;
            _tint = _fadeDuration <= 0f || _tintElapsed >= _fadeDuration ? _tintTarget : Color.Lerp(_tintFrom, _tintTarget, _tintElapsed / _fadeDuration);
            if (g is not null) g._tint = _tint;
        }
        else if (g is not null)
        {
            g._tint = Color.white;
        }
        var scaleTarget = _pressedVisual && IsInteractable() ? pressedScale : 1f;
        // Quick in, a little slower out: a press should feel immediate.
        var speed = scaleTarget < _visualScale ? 1f / 0.05f : 1f / 0.12f;
        _visualScale = Mathf.MoveTowards(_visualScale, scaleTarget, (1f - MathF.Min(pressedScale, 0.999f)) * speed * dt);
    }
}
