namespace Vantaworks;

/// <summary>
/// A call kept by a component to run at the end of the frame it is started in, as
/// <see cref="Extension_Behaviour.DoOnNextFrame"/> does, but started again on every use (a pooled
/// copy's every life) without making a routine or a delegate: start it with
/// <see cref="Behaviour.StartCoroutine"/>. Deactivating or destroying the owner's object drops it;
/// starting it again before it ran drops the earlier start.
/// </summary>
public sealed class FrameEndCall(Action action) : ReusableRoutine
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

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
