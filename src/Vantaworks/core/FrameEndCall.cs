namespace Vantaworks;

/// <summary>
/// A call kept by a component to run at the end of the frame it is started in, as
/// <see cref="Extension_Behaviour.DoOnNextFrame"/> does, but started again on every use (a pooled
/// copy's every life) without making a routine or a delegate. It runs as a routine of
/// <paramref name="owner"/>: deactivating or destroying the owner's object drops it, and starting it
/// again before it ran drops the earlier start.
/// </summary>
public sealed class FrameEndCall(Behaviour owner, Action action) : ReusableRoutine
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>Runs the call at the end of this frame.</summary>
    public void Start() => owner.StartCoroutine(this);

    protected override bool Step(int step, out object? wait)
    {
        if (step == 0)
        {
            wait = EndOfFrame;
            return true;
        }
        wait = null;
        action();
        return false;
    }
}
