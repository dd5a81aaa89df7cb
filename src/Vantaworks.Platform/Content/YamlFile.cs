using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>One parsed YAML content file: its root node (null when empty) and its raw lines.</summary>
internal sealed class YamlFile
{
    /// <summary>Deepest nesting of lists and mappings a file may have; far past any real content, well short of the stack.</summary>
    public const int MaxDepth = 128;

    private readonly string[] _lines;

    private YamlFile(YamlNode? root, string[] lines)
    {
        this.root = root;
        _lines = lines;
    }

    public YamlNode? root { get; }

    /// <summary>Lines of the file (a final line break starts no new line).</summary>
    public int lineCount => LineCount(_lines);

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
        ManualResetEventSlim mine;
        while (true)
        {
            ManualResetEventSlim? other;
            lock (Parsed)
            {
                // A reload checks the whole folder again: a file whose text is as last read keeps its parse.
                if (Parsed.TryGetValue(fullPath, out var known) && known.text == text)
                {
                    problems.lineCount = known.file.lineCount;
                    return known.file;
                }
                // Another thread parsing the same file (the prefetch) finishes sooner than a second parse.
                if (!Parsing.TryGetValue(fullPath, out other))
                {
                    Parsing[fullPath] = mine = new ManualResetEventSlim();
                    break;
                }
            }
            other.Wait();
        }
        try
        {
            var checkedProblems = problems.count;
            var file = Parse(text, problems);
            if (file is null || problems.count != checkedProblems) return file;
            lock (Parsed)
            {
                if (Parsed.Count >= MaxParsed) Parsed.Clear();
                Parsed[fullPath] = (text, file);
            }
            return file;
        }
        finally
        {
            lock (Parsed) Parsing.Remove(fullPath);
            mine.Set();
        }
    }

    /// <summary>
    /// Parses <paramref name="fullPaths"/> on pool threads into the cache <see cref="Read"/> serves,
    /// so a scene's first compile finds most of its files parsed. Nothing waits for it: a file the
    /// game reaches first is parsed there as usual, and one with problems is left for the check
    /// that reports them.
    /// </summary>
    /// <param name="then">Run on the pool once every file is parsed.</param>
    public static void Prefetch(IReadOnlyList<string> fullPaths, int threads, Action? then = null)
    {
        var next = -1;
        var running = threads;
        for (var t = 0; t < threads; t++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(_ =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < fullPaths.Count)
                {
                    try
                    {
                        Read(fullPaths[i], new ProblemSink(fullPaths[i]));
                    }
                    catch (Exception)
                    {
                        // Only a head start: the game's own read of the file reports whatever went wrong.
                    }
                }
                if (Interlocked.Decrement(ref running) == 0) then?.Invoke();
            }, null);
        }
    }

    /// <summary>
    /// Runs the parser's first-use work (its tables and static patterns, the code of every kind of
    /// node) on a pool thread, so the game's first files parse at full speed. Nothing waits for it.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warmed, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                Parse(WarmUpText, new ProblemSink("warm-up.yaml"));
            }
            catch (Exception)
            {
                // Only a head start: the game's own first parse does the same work.
            }
        }, null);
    }

    private static int _warmed;

    private const string WarmUpText = "a: &x {b: [1, 2.5, -3], c: 'q', d: \"e\\n\"}\nf: *x\ng:\n  - h: |\n      i\n  - !j k\n  - ~\n";

    // Parsed trees are only read once made, so one may serve every check of the same text.
    private const int MaxParsed = 2048;
    private static readonly Dictionary<string, (string text, YamlFile file)> Parsed = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ManualResetEventSlim> Parsing = new(StringComparer.Ordinal);

    public static YamlFile? Parse(string text, ProblemSink problems)
    {
        var lines = text.Split('\n');
        problems.lineCount = LineCount(lines);
        var scanner = new Scanner(new StringReader(text));
        var stream = new YamlStream();
        try
        {
            // The representation model nests as deep as the text: the parser it reads stops past the
            // limit, so a hostile file cannot exhaust the stack (one pass over the text, not two).
            stream.Load(new DepthLimitedParser(new Parser(scanner)));
        }
        catch (DepthLimitedParser.TooDeepException e)
        {
            problems.Add(e.line, $"nested more than {MaxDepth} lists and mappings deep");
            return null;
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
        return new YamlFile(root, lines);
    }

    private static int LineCount(string[] lines) => Math.Max(1, lines.Length > 1 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length);

    /// <summary>Passes parse events on and throws once lists and mappings nest past <see cref="MaxDepth"/>.</summary>
    private sealed class DepthLimitedParser(IParser inner) : IParser
    {
        private int _depth;

        public YamlDotNet.Core.Events.ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (!inner.MoveNext()) return false;
            switch (inner.Current)
            {
                case YamlDotNet.Core.Events.MappingStart or YamlDotNet.Core.Events.SequenceStart:
                    if (++_depth > MaxDepth) throw new TooDeepException(inner.Current.Start.Line);
                    break;
                case YamlDotNet.Core.Events.MappingEnd or YamlDotNet.Core.Events.SequenceEnd:
                    _depth--;
                    break;
            }
            return true;
        }

        public sealed class TooDeepException(long line) : Exception("nested too deep")
        {
            public long line { get; } = line;
        }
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
