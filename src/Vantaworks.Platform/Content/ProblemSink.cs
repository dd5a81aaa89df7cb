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

    /// <summary>The file's line count, when known: a problem past the end is put on its last line.</summary>
    public int lineCount { get; set; } = int.MaxValue;

    public void Add(long line, string message) => lines.Add(Line(path, Math.Clamp(line, 1L, Math.Max(lineCount, 1)), message));

    /// <summary>One problem line; the message is escaped and capped so that it stays one line.</summary>
    public static string Line(string path, long line, string message) =>
        $"{YamlNodes.Escape(path, 200)}:{line}: {YamlNodes.Escape(message, MaxMessage)}";

    private const int MaxMessage = 400;

    /// <summary>Adds the problems of another file this one depends on, so a load error shows the cause.</summary>
    public void AddForeign(IEnumerable<string> others)
    {
        foreach (var line in others)
        {
            if (!lines.Contains(line)) lines.Add(line);
        }
    }
}
