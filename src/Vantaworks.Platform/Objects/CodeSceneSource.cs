namespace Vantaworks.Platform;

/// <summary>Scenes built by code: tests, benches and tools register a builder under a name.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public void Register(string sceneName, Action<Scene> build) => _builders[sceneName] = build;

    public bool CanBuild(string sceneName) => _builders.ContainsKey(sceneName);

    public void Build(string sceneName, Scene scene) => _builders[sceneName](scene);
}
