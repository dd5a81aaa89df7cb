namespace Vantaworks.Platform;

/// <summary>A template or data asset file, checked once and kept with its problems.</summary>
internal abstract class FilePlan
{
    protected FilePlan(string key, string path)
    {
        this.key = key;
        this.path = path;
        name = Path.GetFileName(key);
    }

    /// <summary>Path relative to the content folder, without extension: how content refers to it.</summary>
    public string key { get; }

    /// <summary>The file, relative to the content folder.</summary>
    public string path { get; }

    public string name { get; }

    public readonly List<string> problems = new();

    public CompileState state;
}
