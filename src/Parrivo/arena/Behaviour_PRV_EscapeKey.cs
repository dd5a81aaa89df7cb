namespace Parrivo;

/// <summary>
/// What Escape does in this scene: it raises <see cref="onEscape"/> (open the pause panel, go back to
/// the title…), or quits the game when bound to <see cref="Quit"/>. While a text field has the
/// keyboard, Escape only lets go of the field.
/// </summary>
public class Behaviour_PRV_EscapeKey : Behaviour
{
    [SerializeField] private SceneEvent _onEscape = new();

    public SceneEvent onEscape => _onEscape;

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (EventSystem.isEditingText)
        {
            EventSystem.SetFocus(null);
            return;
        }
        _onEscape.Invoke();
    }

    /// <summary>Ends the game the way the window's close button does: the store is saved on the way out.</summary>
    public void Quit() => Application.Quit();
}
