/*
 * Splits a label's string into lines and runs of one style, with positions measured from the
 * block's top-left corner. Ensure compares its inputs with those of the last build and calls Build
 * only when one differs. Build then gives each character a style index, and BreakLines walks those
 * indexes to choose breaks, handing each finished range to EndLine, which records its runs and
 * adds to the total size. The passes share _charStyle, where -1 marks characters that take no
 * space, so styles must be assigned before anything is measured. Call Ensure before reading lines,
 * runs or caret positions.
 */
using System.Globalization;

namespace Vantaworks.Platform;

/// <summary>
/// Breaks a label's text into lines and styled runs (in canvas units, from the top-left of the
/// block). Kept by the label and redone only when its text, size, width or the metrics change.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// The look shared by a stretch of characters. The color counts only when hasColor is true;
    /// otherwise the label's own color is drawn.
    /// </summary>
    internal struct Style
    {
        public float size;
        public bool bold;
        public bool hasColor;
        public Color color;
    }

    /// <summary>
    /// A stretch of the source string with one style and no hidden characters inside, so start and
    /// length can be passed straight to drawing.
    /// </summary>
    internal struct Run
    {
        public int start;
        public int length;
        public float x;
        public float top;
        public int style;
    }

    /// <summary>
    /// The range start to end (exclusive) indexes the source string, tags included. The space or
    /// newline that caused a break lies at end and belongs to no line.
    /// </summary>
    internal struct Line
    {
        public float top;
        public float height;
        public float width;
        public int firstRun;
        public int runCount;
        public int start;
        public int end;
    }

    private string? _text;
    private bool _rich;
    private float _size;
    private bool _bold;
    private float _maxWidth;
    private float _lineSpacing;
    /// <summary>
    /// Compared with TextMetrics.version, so a change of metrics forces a rebuild even when the
    /// text and settings stay the same.
    /// </summary>
    private int _metricsVersion = -1;

    /// <summary>
    /// One index into _styles per character, or -1 for tags, carriage returns and newlines. The
    /// array may be longer than the text, and entries past the text's length are leftovers.
    /// </summary>
    private int[] _charStyle = new int[64];
    private readonly List<Style> _styles = new(4);
    private Run[] _runs = new Run[8];
    private Line[] _lines = new Line[4];

    // Tag stacks, kept to avoid allocating while parsing.
    private readonly List<float> _sizeStack = new(4);
    private readonly List<Color> _colorStack = new(4);

    public int runCount { get; private set; }
    public int lineCount { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float width { get; private set; }

    /// <summary>Height of all lines.</summary>
    public float height { get; private set; }

    /// <summary>
    /// Valid only for indexes below runCount, since the spare capacity behind it may hold runs of
    /// an earlier build. Don't keep the reference across Ensure, which can overwrite or replace the
    /// array.
    /// </summary>
    public ref readonly Run RunAt(int i) => ref _runs[i];

    public ref readonly Line LineAt(int i) => ref _lines[i];

    public Style StyleAt(int i) => _styles[i];

    /// <summary>The style index of a character, or -1 for characters of a tag.</summary>
    public int StyleOfChar(int i) => (uint)i < (uint)(_text?.Length ?? 0) ? _charStyle[i] : -1;

    public void Ensure(string text, bool rich, float size, bool bold, float maxWidth, float lineSpacing)
    {
        // The text is compared by reference, which costs the same for any length; an equal string
        // in another instance simply rebuilds. An infinite maxWidth equals itself, so unwrapped
        // layouts are cached too.
        if (ReferenceEquals(text, _text) && rich == _rich && size == _size && bold == _bold && maxWidth == _maxWidth &&
            lineSpacing == _lineSpacing && _metricsVersion == TextMetrics.version) return;
        _text = text;
        _rich = rich;
        _size = size;
        _bold = bold;
        _maxWidth = maxWidth;
        _lineSpacing = lineSpacing;
        _metricsVersion = TextMetrics.version;
        Build();
    }

    private void Build()
    {
        var text = _text!;
        // The old contents need no copying, because AssignStyles writes an entry for each
        // character of the new text.
        if (_charStyle.Length < text.Length) _charStyle = new int[Math.Max(text.Length, _charStyle.Length * 2)];
        _styles.Clear();
        runCount = 0;
        lineCount = 0;
        width = 0f;
        height = 0f;
        AssignStyles(text);
        BreakLines(text);
    }

    /// <summary>
    /// Without tags, the whole text gets the base style. With them, the style in force is
    /// recomputed after each recognised tag from the tops of the stacks and the bold depth, so
    /// closing a tag restores what surrounded it.
    /// </summary>
    private void AssignStyles(string text)
    {
        var baseStyle = Intern(_size, _bold, false, default);
        if (!_rich)
        {
            for (var i = 0; i < text.Length; i++) _charStyle[i] = baseStyle;
            return;
        }
        _sizeStack.Clear();
        _colorStack.Clear();
        var boldDepth = 0;
        var current = baseStyle;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && TryTag(text, i, ref boldDepth, out var end))
            {
                for (var k = i; k <= end; k++) _charStyle[k] = -1;
                i = end;
                current = Intern(
                    _sizeStack.Count > 0 ? _sizeStack[^1] : _size,
                    _bold || boldDepth > 0,
                    _colorStack.Count > 0,
                    _colorStack.Count > 0 ? _colorStack[^1] : default);
                continue;
            }
            _charStyle[i] = current;
        }
    }

    /// <summary>Reads a known tag at <paramref name="at"/>; unknown or broken tags stay visible text.</summary>
    private bool TryTag(string text, int at, ref int boldDepth, out int end)
    {
        // A false result leaves the stacks untouched and only the '<' is taken as text, so
        // scanning resumes at the next character: in "<<b>" the first '<' shows and "<b>" still
        // works.
        end = text.IndexOf('>', at + 1);
        if (end < 0) return false;
        var tag = text.AsSpan(at + 1, end - at - 1).Trim();
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            boldDepth++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag with nothing open is hidden but changes nothing, and it cannot undo
            // the label's own bold setting.
            if (boldDepth > 0) boldDepth--;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (_colorStack.Count > 0) _colorStack.RemoveAt(_colorStack.Count - 1);
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (_sizeStack.Count > 0) _sizeStack.RemoveAt(_sizeStack.Count - 1);
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(Unquote(tag[6..]), out var c)) return false;
            _colorStack.Add(c);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[5..]);
            var percent = value.EndsWith('%');
            if (percent) value = value[..^1];
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n <= 0f) return false;
            // Percentages apply to the enclosing size, so they compound: with a base of 40,
            // "<size=50%>" gives 20 and another inside it gives 10.
            var outer = _sizeStack.Count > 0 ? _sizeStack[^1] : _size;
            _sizeStack.Add(percent ? outer * n / 100f : n);
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) s = s[1..^1];
        return s;
    }

    /// <summary>
    /// Accepts six or eight hex digits after '#', or one of the lowercase names below. Names are
    /// case-sensitive, unlike the tags, so "&lt;color=Red&gt;" fails and stays visible.
    /// </summary>
    private static bool TryColor(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits carry no alpha, so an opaque one is appended: FF8000 becomes FF8000FF,
            // matching the byte order read below.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        switch (s)
        {
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "red": color = Color.red; return true;
            case "green": color = Color.green; return true;
            case "blue": color = Color.blue; return true;
            case "yellow": color = Color.yellow; return true;
            case "orange": color = new Color(1f, 0.5f, 0f); return true;
            case "grey" or "gray": color = Color.gray; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Returns the index of an equal style or adds one, so returning to an earlier look reuses its
    /// index. Indexes last only until the next Build clears the list.
    /// </summary>
    private int Intern(float size, bool bold, bool hasColor, Color color)
    {
        for (var i = 0; i < _styles.Count; i++)
        {
            var s = _styles[i];
            if (s.size == size && s.bold == bold && s.hasColor == hasColor && (!hasColor || s.color == color)) return i;
        }
        _styles.Add(new Style { size = size, bold = bold, hasColor = hasColor, color = color });
        return _styles.Count - 1;
    }

    /// <summary>
    /// The character at i must have a style, as -1 would index out of range. It leaves i on the
    /// last character consumed, so the callers' loop increment moves to the next codepoint. Tabs
    /// are measured as spaces.
    /// </summary>
    private float AdvanceAt(string text, ref int i)
    {
        var style = _styles[_charStyle[i]];
        var cp = TextMetrics.CodepointAt(text, ref i);
        if (cp == '\t') cp = ' ';
        return TextMetrics.Advance(cp, style.bold) * style.size;
    }

    private void BreakLines(string text)
    {
        var wrap = float.IsFinite(_maxWidth);
        var lineStart = 0;
        var lastSpace = -1;
        var x = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            if (_charStyle[i] < 0) continue;
            var c = text[i];
            if (c == '\r')
            {
                _charStyle[i] = -1;
                continue;
            }
            if (c == '\n')
            {
                _charStyle[i] = -1;
                EndLine(text, lineStart, i);
                lineStart = i + 1;
                lastSpace = -1;
                x = 0f;
                continue;
            }
            var at = i;
            var adv = AdvanceAt(text, ref at);
            // Spaces never start a new line and may hang past the edge. Requiring x > 0 puts at
            // least one character on each wrapped line, even at width 0, and the small slack keeps
            // rounding from breaking text that just fits.
            if (wrap && c != ' ' && x > 0f && x + adv > _maxWidth + 0.001f)
            {
                if (lastSpace >= lineStart)
                {
                    EndLine(text, lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                    x = 0f;
                    // The piece after the space moves down and is measured again. With a limit of
                    // 5 and widths of 1, "abc def" overflows at 'e': "abc" closes, 'd' restarts x
                    // at 1, and 'e' makes it 2.
                    for (var k = lineStart; k < i; k++)
                    {
                        if (_charStyle[k] >= 0) x += AdvanceAt(text, ref k);
                    }
                }
                else
                {
                    // With no space to break at, the word is cut before this character, which
                    // opens the next line.
                    EndLine(text, lineStart, i);
                    lineStart = i;
                    x = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            x += adv;
            i = at;
        }
        // Runs even for empty text or after a final newline, so a built layout has at least one
        // line.
        EndLine(text, lineStart, text.Length);
    }

    /// <summary>Closes a line of the characters from <paramref name="start"/> up to (not including) <paramref name="end"/>.</summary>
    private void EndLine(string text, int start, int end)
    {
        if (lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        var firstRun = runCount;
        var x = 0f;
        var visibleWidth = 0f;
        var maxSize = 0f;
        var runStyle = -1;
        var runStart = -1;
        var runX = 0f;
        for (var i = start; i < end; i++)
        {
            var s = _charStyle[i];
            if (s < 0)
            {
                // Hidden characters end the run even if the style is the same afterwards, because
                // a run must be contiguous in the source.
                if (runStyle >= 0) AddRun(runStart, i - runStart, runX, runStyle);
                runStyle = -1;
                continue;
            }
            if (s != runStyle)
            {
                if (runStyle >= 0) AddRun(runStart, i - runStart, runX, runStyle);
                runStyle = s;
                runStart = i;
                runX = x;
            }
            maxSize = MathF.Max(maxSize, _styles[s].size);
            var c = text[i];
            var at = i;
            x += AdvanceAt(text, ref at);
            i = at;
            // Trailing spaces advance x but not the line's width, so they don't shift centred or
            // right-aligned text.
            if (c != ' ') visibleWidth = x;
        }
        if (runStyle >= 0) AddRun(runStart, end - runStart, runX, runStyle);
        // A line with no visible characters takes the label's base size, so blank lines keep their
        // height.
        if (maxSize <= 0f) maxSize = _size;

        var lineHeight = maxSize * TextMetrics.lineHeight * _lineSpacing;
        var top = height;
        // Smaller runs sit on the line's baseline.
        for (var r = firstRun; r < runCount; r++) _runs[r].top = top + (maxSize - _styles[_runs[r].style].size) * 0.8f * TextMetrics.lineHeight;
        _lines[lineCount++] = new Line { top = top, height = lineHeight, width = visibleWidth, firstRun = firstRun, runCount = runCount - firstRun, start = start, end = end };
        height += lineHeight;
        width = MathF.Max(width, visibleWidth);
    }

    private void AddRun(int start, int length, float x, int style)
    {
        if (length <= 0) return;
        if (runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[runCount++] = new Run { start = start, length = length, x = x, style = style };
    }

    /// <summary>The x of the caret before character <paramref name="index"/> and the line it is on.</summary>
    public float CaretX(int index, out int line)
    {
        line = 0;
        var text = _text ?? "";
        for (var l = 0; l < lineCount; l++)
        {
            ref readonly var ln = ref _lines[l];
            // An index equal to a line's end stays on that line, so at a break inside a word the
            // caret shows after the upper part. Indexes past the text fall to the last line and
            // are clamped to its end.
            if (index <= ln.end || l == lineCount - 1)
            {
                line = l;
                var x = 0f;
                var stop = Math.Min(index, ln.end);
                for (var i = ln.start; i < stop; i++)
                {
                    if (_charStyle[i] >= 0) x += AdvanceAt(text, ref i);
                }
                return x;
            }
        }
        return 0f;
    }
}
