namespace Vantaworks.Platform;

/// <summary>Joins the frame loop so that an engine reset also forgets devices, keys and fingers.</summary>
internal sealed class InputSystem : ResetHookSystem
{
    internal static readonly InputSystem instance = new();

    public override int order => SystemOrder.Input;

    internal static void EnsureRegistered() => Engine.EnsureSystem(instance);

    public override void OnEngineReset()
    {
        Input.Reset();
        TouchInput.Reset();
    }
}
