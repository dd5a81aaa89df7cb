namespace Vantaworks.Platform;

/// <summary>A checked scene file: its root objects, or the problems that keep it from loading.</summary>
internal sealed class ScenePlan
{
    public ScenePlan(string name, string path)
    {
        this.name = name;
        this.path = path;
    }

    public string name { get; }

    public string path { get; }

    public readonly List<ObjectPlan> roots = new();

    public readonly List<string> problems = new();
}
