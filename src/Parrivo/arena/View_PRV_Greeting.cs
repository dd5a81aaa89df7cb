namespace Parrivo;

/// <summary>Greets the player by the name typed in a text field; the playground's button and the field's submit call it.</summary>
public class View_PRV_Greeting : Behaviour
{
    [SerializeField] private InputField? _nameField;
    [SerializeField] private TextGraphic? _label;
    [SerializeField] private string _defaultName = "Player";

    public void Greet()
    {
        var typed = _nameField.IsAlive() ? _nameField.text.Trim() : "";
        SetName(typed);
    }

    public void SetName(string newName)
    {
        if (!_label.IsAlive()) return;
        var shown = string.IsNullOrWhiteSpace(newName) ? _defaultName : newName.Trim();
        _label.text = "Hi, " + shown + "!";
    }
}
