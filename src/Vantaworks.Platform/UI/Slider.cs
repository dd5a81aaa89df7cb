namespace Vantaworks.Platform;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill and a handle that it stretches and
/// moves, and set by pressing or dragging along it. Values are always clamped to the range (and
/// rounded with <see cref="wholeNumbers"/>); a change raises <see cref="onValueChanged"/>.
/// </summary>
public sealed class Slider : Selectable
{
    public SceneEvent<float> onValueChanged = new();

    [SerializeField] private RectTransform? _fillRect;
    [SerializeField] private RectTransform? _handleRect;
    [SerializeField] private SliderDirection _direction = SliderDirection.LeftToRight;
    [SerializeField] private float _minValue;
    [SerializeField] private float _maxValue = 1f;
    [SerializeField] private bool _wholeNumbers;
    [SerializeField] private float _value;

    public RectTransform? fillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? handleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Changing the range clamps the value into it, which raises <see cref="onValueChanged"/> if it moves.</summary>
    public float minValue
    {
        get => _minValue;
        set
        {
            if (!float.IsFinite(value) || _minValue == value) return;
            _minValue = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            if (!float.IsFinite(value) || _maxValue == value) return;
            _maxValue = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            if (_wholeNumbers == value) return;
            _wholeNumbers = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float value
    {
        get => Clamp(_value);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, value);
        set => this.value = _minValue + (_maxValue - _minValue) * Mathf.Clamp01(value);
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public override void OnEnable()
    {
        base.OnEnable();
        _value = Clamp(_value);
        UpdateVisuals();
    }

    private float Clamp(float v)
    {
        // A reversed range pins the value to the minimum rather than failing.
        v = _maxValue >= _minValue ? Math.Clamp(v, _minValue, _maxValue) : _minValue;
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float input, bool notify)
    {
        if (!float.IsFinite(input))
        {
            Log.Warning($"Slider '{name}' was given {input}; the value stays {_value}.");
            return;
        }
        var v = Clamp(input);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>Stretches the fill and moves the handle to the value.</summary>
    internal void UpdateVisuals()
    {
        var n = normalizedValue;
        if (_fillRect.IsAlive())
        {
            var min = _fillRect.anchorMin;
            var max = _fillRect.anchorMax;
            if (axis == 0)
            {
                if (reversed) { min.X = 1f - n; max.X = 1f; }
                else { min.X = 0f; max.X = n; }
            }
            else
            {
                if (reversed) { min.Y = 1f - n; max.Y = 1f; }
                else { min.Y = 0f; max.Y = n; }
            }
            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }
        if (_handleRect.IsAlive())
        {
            var min = _handleRect.anchorMin;
            var max = _handleRect.anchorMax;
            var at = reversed ? 1f - n : n;
            if (axis == 0) min.X = max.X = at;
            else min.Y = max.Y = at;
            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }

    internal override bool takesDrag => true;

    internal override void OnPointerDown(Vector2 screenPosition) => DragTo(screenPosition);

    internal override void OnDrag(Vector2 screenPosition) => DragTo(screenPosition);

    /// <summary>Sets the value from where the pointer is along the handle's track (or the fill's, or the slider's own rectangle).</summary>
    private void DragTo(Vector2 screenPosition)
    {
        if (!IsInteractable()) return;
        var track = TrackRect();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screenPosition, out var local)) return;
        var r = track.rect;
        var t = axis == 0 ? Mathf.InverseLerp(r.xMin, r.xMax, local.X) : Mathf.InverseLerp(r.yMin, r.yMax, local.Y);
        if (reversed) t = 1f - t;
        normalizedValue = t;
    }

    private RectTransform TrackRect()
    {
        if (_handleRect.IsAlive() && _handleRect.transform.parent?.gameObject.GetComponent<RectTransform>() is { } handleArea) return handleArea;
        if (_fillRect.IsAlive() && _fillRect.transform.parent?.gameObject.GetComponent<RectTransform>() is { } fillArea) return fillArea;
        return gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    }
}
