namespace Vantaworks.Platform;

/// <summary>Joins the frame loop so that an engine reset also forgets devices, keys and fingers.</summary>
internal sealed class InputSystem : IFrameSystem
{
    internal static readonly InputSystem instance = new();

    private static readonly Action RegisterLater = static () => Engine.AddSystem(instance);

    public int order => 210;

    internal static void EnsureRegistered()
    {
        if (ReferenceEquals(Engine.GetSystem<InputSystem>(), instance)) return;
        if (Engine.inFrame) MainThread.Post(RegisterLater);
        else Engine.AddSystem(instance);
    }

    public void OnFixedStep(float step)
    {
    }

    public void OnFrameUpdate()
    {
    }

    public void OnFrameEnd()
    {
    }

    public void OnEngineReset()
    {
        Input.Reset();
        TouchInput.Reset();
    }
}
