namespace Parrivo;

/// <summary>
/// The Playground's animation panel: what its buttons and toggles need beyond the character's own
/// setters — the victory cheer on demand, and a toggle's value as the upper-body layer.
/// </summary>
public class View_PRV_AnimationPanel : Behaviour
{
    private static readonly int WinId = Animator.StringToHash("Win");

    [SerializeField] private Behaviour_PRV_CharacterAnimationController? _character;
    [SerializeField] private string _upLayerBool = "Guard";

    public void TriggerWin()
    {
        if (_character.IsAlive() && _character.animator.IsAlive()) _character.animator.SetTrigger(WinId);
    }

    public void SetUpLayer(bool on)
    {
        if (!_character.IsAlive()) return;
        if (on) _character.EnableUpLayer(_upLayerBool);
        else _character.DisableUpLayer(_upLayerBool);
    }
}
