namespace Vantaworks.Platform;

/// <summary>A component that has shapes to show on the debug overlay.</summary>
public interface IDebugOverlaySource
{
    /// <summary>Adds this frame's shapes through <see cref="DebugOverlay.AddLine"/> and <see cref="DebugOverlay.AddSphere"/>.</summary>
    void DrawOverlay();
}
