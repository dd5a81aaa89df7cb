namespace Vantaworks.Platform;

/// <summary>An on/off control: a click flips <see cref="isOn"/>; its graphic (a check mark, a switch knob) shows when on.</summary>
public sealed class Toggle : Selectable
{
    public SceneEvent<bool> onValueChanged = new();

    [SerializeField] private bool _isOn;
    [SerializeField] private Graphic? _graphic;

    /// <summary>Shown while on, faded out while off.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowState(true);
        }
    }

    /// <summary>Setting a different value raises <see cref="onValueChanged"/>.</summary>
    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public override void OnEnable()
    {
        base.OnEnable();
        ShowState(true);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowState(false);
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowState(bool instant)
    {
        if (_graphic.IsAlive()) _graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    /// <summary>Keeps the graphic right when the value was set by content rather than through <see cref="isOn"/>.</summary>
    internal void CheckGraphic()
    {
        if (!_graphic.IsAlive() || _graphic._fading) return;
        var want = _isOn ? 1f : 0f;
        if (_graphic._fadeAlpha != want) _graphic._fadeAlpha = want;
    }

    internal override void OnPointerClick(Vector2 screenPosition)
    {
        if (IsInteractable()) isOn = !_isOn;
    }
}
