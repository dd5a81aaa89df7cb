using System.Collections;

namespace Vantaworks.Platform;

/// <summary>A running routine of a behaviour. Yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour? owner;
    internal IEnumerator? current;
    internal Stack<IEnumerator>? outer;
    internal RoutineWait wait;
    internal double resumeAt;
    internal CustomYieldInstruction? condition;
    internal Coroutine? awaited;
    // Which run of a reusable routine the handle stands for now (an ended run may still sit in a wait list).
    internal int run;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        current = routine;
    }

    /// <summary>The routine's original enumerator, so it can be stopped by it.</summary>
    internal IEnumerator? root { get; init; }

    public bool isDone { get; internal set; }
}
