namespace Vantaworks.Platform;

/// <summary>A scene could not be built; <see cref="problems"/> lists every reason as "path:line: message".</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string sceneName, IReadOnlyList<string> problems)
        : base($"Scene '{sceneName}' could not be loaded:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}")
    {
        this.problems = problems;
    }

    public IReadOnlyList<string> problems { get; }
}
