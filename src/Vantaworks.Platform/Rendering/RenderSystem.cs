namespace Vantaworks.Platform;

/// <summary>Joins the frame loop so that an engine reset also clears the drawing state (lists, screen, settings).</summary>
internal sealed class RenderSystem : IFrameSystem
{
    internal static readonly RenderSystem instance = new();

    private static readonly Action RegisterLater = static () => Engine.AddSystem(instance);

    public int order => 200;

    internal static void EnsureRegistered()
    {
        if (ReferenceEquals(Engine.GetSystem<RenderSystem>(), instance)) return;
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
        RenderList.Clear();
        Screen.Reset();
        RenderSettings.Reset();
    }
}
