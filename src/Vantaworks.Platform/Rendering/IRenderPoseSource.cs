namespace Vantaworks.Platform;

/// <summary>
/// A component that knows where its object should be drawn between two physics steps (a body that
/// interpolates its pose). The renderer and the virtual camera draw the object, and everything under
/// it, at this pose instead of the transform's.
/// </summary>
public interface IRenderPoseSource
{
    /// <summary>False when the transform's own pose should be used.</summary>
    bool TryGetRenderPose(out Vector3 position, out Quaternion rotation);
}
