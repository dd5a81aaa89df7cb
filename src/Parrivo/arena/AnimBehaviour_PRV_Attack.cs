namespace Parrivo;

/// <summary>On a character's attack states: tells whoever listens when the attack animation has been left.</summary>
public class AnimBehaviour_PRV_Attack : AnimationStateHook
{
    public delegate void OnAttackAnimEndedDelegate();

    public OnAttackAnimEndedDelegate? _onAttackAnimEnded;

    public override void OnStateExit(Animator animator, AnimatorState state, int layerIndex) => _onAttackAnimEnded?.Invoke();
}
