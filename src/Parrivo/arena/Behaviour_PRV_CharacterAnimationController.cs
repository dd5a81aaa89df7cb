namespace Parrivo;

/// <summary>
/// A character's one entry to its animation: the attack-end event that the effects wait for and
/// the kick trigger. The full controller comes with the animation system.
/// </summary>
public class Behaviour_PRV_CharacterAnimationController : Behaviour
{
    [SerializeField] private SceneEvent _onAttackAnimEnded = new();

    public SceneEvent onAttackAnimEnded => _onAttackAnimEnded;

    public void TriggerKickAnim()
    {
    }
}
