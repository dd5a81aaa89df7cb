using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>Collects the problems of one content file as "path:line: message" lines.</summary>
internal sealed class ProblemSink
{
    public ProblemSink(string path, List<string>? into = null)
    {
        this.path = path;
        lines = into ?? new List<string>();
    }

    /// <summary>The file, relative to the content folder.</summary>
    public string path { get; }

    public List<string> lines { get; }

    public int count => lines.Count;

    public void Add(YamlNode? node, string message) => Add(node is null ? 1L : node.Start.Line, message);

    public void Add(long line, string message) => lines.Add($"{path}:{Math.Max(line, 1L)}: {message}");

    /// <summary>Adds the problems of another file this one depends on, so a load error shows the cause.</summary>
    public void AddForeign(IEnumerable<string> others)
    {
        foreach (var line in others)
        {
            if (!lines.Contains(line)) lines.Add(line);
        }
    }
}
