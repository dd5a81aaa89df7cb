namespace Vantaworks.Platform;

/// <summary>A push button: raises <see cref="onClick"/> when a pointer is pressed and released over it while it is interactable.</summary>
public sealed class Button : Selectable
{
    public SceneEvent onClick = new();

    [SerializeField] private float _pressedScale = 0.95f;
    // A press that travels past the touch layer's swipe threshold is a drag, not a click (a
    // full-screen card over a camera the player may drag).
    [SerializeField] private bool _tapOnly;

    /// <summary>How much the button shrinks while held (1: not at all).</summary>
    public float pressedScaleFactor
    {
        get => _pressedScale;
        set => _pressedScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1f) : _pressedScale;
    }

    /// <summary>Only a tap clicks: a press that travels further than <see cref="TouchInput.swipeThreshold"/> lets go without a click.</summary>
    public bool tapOnly
    {
        get => _tapOnly;
        set => _tapOnly = value;
    }

    internal override float pressedScale => _pressedScale;

    internal override bool LetsGoAfter(float travelled) => _tapOnly && travelled > TouchInput.swipeThreshold;

    /// <summary>Clicks the button as a player would (bots, keyboard shortcuts): nothing happens unless it is interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    internal override void OnPointerClick(Vector2 screenPosition) => Click();
}
