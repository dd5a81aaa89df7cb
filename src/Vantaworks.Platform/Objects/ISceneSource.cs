namespace Vantaworks.Platform;

/// <summary>Something that can build scenes by name: content files, or code in tests and tools.</summary>
public interface ISceneSource
{
    bool CanBuild(string sceneName);

    /// <summary>
    /// Creates the scene's objects under <paramref name="scene"/>. Nothing wakes until the whole
    /// scene is built; throw <see cref="SceneLoadException"/> to reject the scene, and nothing of it stays.
    /// </summary>
    void Build(string sceneName, Scene scene);
}
