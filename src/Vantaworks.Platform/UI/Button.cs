namespace Vantaworks.Platform;

/// <summary>A push button: raises <see cref="onClick"/> when a pointer is pressed and released over it while it is interactable.</summary>
public sealed class Button : Selectable
{
    public SceneEvent onClick = new();

    [SerializeField] private float _pressedScale = 0.95f;

    /// <summary>How much the button shrinks while held (1: not at all).</summary>
    public float pressedScaleFactor
    {
        get => _pressedScale;
        set => _pressedScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1f) : _pressedScale;
    }

    internal override float pressedScale => _pressedScale;

    /// <summary>Clicks the button as a player would (bots, keyboard shortcuts): nothing happens unless it is interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    internal override void OnPointerClick(Vector2 screenPosition) => Click();
}
