namespace Vantaworks.Platform;

/// <summary>
/// Code told when the state carrying it is entered and when it is left (at the end of the
/// cross-fade out, or at once when cut off). Each animator makes its own copies when it wakes, with
/// the field values written in the controller.
/// </summary>
public abstract class AnimationStateHook
{
    public virtual void OnStateEnter(Animator animator, AnimatorState state, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorState state, int layerIndex)
    {
    }
}
