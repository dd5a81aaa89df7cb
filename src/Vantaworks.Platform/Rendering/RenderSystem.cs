namespace Vantaworks.Platform;

/// <summary>Joins the frame loop so that an engine reset also clears the drawing state (lists, screen, settings).</summary>
internal sealed class RenderSystem : ResetHookSystem
{
    internal static readonly RenderSystem instance = new();

    public override int order => SystemOrder.Rendering;

    internal static void EnsureRegistered() => Engine.EnsureSystem(instance);

    public override void OnEngineReset()
    {
        RenderList.Clear();
        Screen.Reset();
        RenderSettings.Reset();
    }
}
