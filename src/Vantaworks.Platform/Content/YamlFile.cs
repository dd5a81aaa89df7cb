using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>One parsed YAML content file: its root node (null when empty) and its raw lines.</summary>
internal sealed class YamlFile
{
    private readonly string[] _lines;

    private YamlFile(YamlNode? root, string[] lines)
    {
        this.root = root;
        _lines = lines;
    }

    public YamlNode? root { get; }

    /// <summary>Reads and parses a file; on failure reports the problem and returns null.</summary>
    public static YamlFile? Read(string fullPath, ProblemSink problems)
    {
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(1, $"cannot be read: {e.Message}");
            return null;
        }
        return Parse(text, problems);
    }

    public static YamlFile? Parse(string text, ProblemSink problems)
    {
        var scanner = new Scanner(new StringReader(text));
        var stream = new YamlStream();
        try
        {
            stream.Load(new Parser(scanner));
        }
        catch (YamlException e)
        {
            problems.Add(e.Start.Line, $"YAML syntax error: {e.Message}");
            return null;
        }
        catch (InvalidOperationException e)
        {
            // The scanner gives up on some malformed flow collections without a YAML error.
            problems.Add(scanner.CurrentPosition.Line, $"YAML syntax error: {e.Message}");
            return null;
        }
        if (stream.Documents.Count > 1)
        {
            problems.Add(stream.Documents[1].RootNode.Start.Line, "a content file holds one YAML document");
            return null;
        }
        var root = stream.Documents.Count == 1 ? stream.Documents[0].RootNode : null;
        if (root is not null && YamlNodes.IsNull(root)) root = null;
        return new YamlFile(root, text.Split('\n'));
    }

    /// <summary>
    /// True when an empty value is followed by a '#' on its line: an unquoted "#id" reference,
    /// which YAML reads as a comment.
    /// </summary>
    public bool HasCommentAfter(YamlNode node)
    {
        var line = node.Start.Line;
        if (line < 1 || line > _lines.Length) return false;
        var text = _lines[line - 1];
        var column = (int)Math.Clamp(node.Start.Column - 1, 0, text.Length);
        return text[column..].TrimStart().StartsWith('#');
    }
}
