namespace Vantaworks;

/// <summary>Shows the game's version in the text label on its object, after a designer-set prefix.</summary>
public class View_VersionLabel : Behaviour
{
    [SerializeField] private string _prefix = "v";

    public override void Start()
    {
        var label = GetComponent<TextGraphic>();
        if (!label.IsAlive())
        {
            Log.Warning($"{name}: View_VersionLabel needs a text label on its object.");
            return;
        }
        label.text = _prefix + Application.version;
    }
}
