namespace Vantaworks;

/// <summary>
/// A call kept by a component to run at the end of the frame it is started in, as
/// <see cref="Extension_Behaviour.DoOnNextFrame"/> does, but started again on every use (a pooled
/// copy's every life) without making a routine or a delegate. It runs as a routine of its owner:
/// deactivating or destroying the owner's object drops it, and starting it again before it ran
/// drops the earlier start.
/// </summary>
public sealed class FrameEndCall : ReusableRoutine
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    private readonly Behaviour _owner;
    private readonly Action _action;

    public FrameEndCall(Behaviour owner, Action action)
        : base(owner)
    {
        _owner = owner;
        _action = action;
    }

    /// <summary>Runs the call at the end of this frame.</summary>
    public void Start() => _owner.StartCoroutine(this);

    protected override bool Step(int step, out object? wait)
    {
        if (step == 0)
        {
            wait = EndOfFrame;
            return true;
        }
        wait = null;
        _action();
        return false;
    }
}
