namespace Vantaworks.Platform;

/// <summary>
/// A way out of a state (or out of any state): every condition must hold and, when it has an exit
/// time, the source state must have played that far (in lengths of its clip); then the animator
/// cross-fades to the destination over <see cref="duration"/> seconds.
/// </summary>
public sealed class AnimatorStateTransition
{
    internal AnimatorStateTransition(int destination, AnimatorCondition[] conditions, float exitTime, bool hasExitTime, float duration, bool canTransitionToSelf)
    {
        this.destination = destination;
        this.conditions = conditions;
        this.exitTime = exitTime;
        this.hasExitTime = hasExitTime;
        this.duration = duration;
        this.canTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>The index of the destination state in its layer.</summary>
    public int destination { get; }

    public IReadOnlyList<AnimatorCondition> conditions { get; }

    public float exitTime { get; }

    public bool hasExitTime { get; }

    /// <summary>Cross-fade length in seconds.</summary>
    public float duration { get; }

    /// <summary>For transitions from any state: may start while the destination already plays.</summary>
    public bool canTransitionToSelf { get; }
}
