namespace Vantaworks.Platform;

/// <summary>
/// An engine system that takes no part in the frame and only clears its subsystem's state when the
/// engine is reset. Its subsystem registers it on first use.
/// </summary>
internal abstract class ResetHookSystem : IFrameSystem
{
    public abstract int order { get; }

    public void OnFixedStep(float step)
    {
    }

    public void OnFrameUpdate()
    {
    }

    public void OnFrameEnd()
    {
    }

    public abstract void OnEngineReset();
}
