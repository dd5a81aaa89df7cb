namespace Vantaworks.Platform;

/// <summary>What a camera draws behind the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}
