namespace Vantaworks.Platform;

/// <summary>
/// The scene manager's way into content: one source that always asks the loaded content, so
/// loading another folder (a test, a tool) replaces the scenes instead of adding to them.
/// </summary>
internal sealed class ContentSceneSource : ISceneSource
{
    public static readonly ContentSceneSource instance = new();

    private ContentSceneSource()
    {
    }

    public bool CanBuild(string sceneName) => ContentDatabase.current?.HasScene(sceneName) == true;

    public void Build(string sceneName, Scene scene)
    {
        var db = ContentDatabase.current ?? throw new SceneLoadException(sceneName, [$"scenes/{sceneName}.yaml:1: no content is loaded"]);
        db.BuildScene(sceneName, scene);
    }
}
