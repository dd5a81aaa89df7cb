namespace Vantaworks.Platform;

/// <summary>
/// The in-game log console: the lines of a <see cref="ConsoleLog"/> in its element, newest at the
/// bottom, wrapped to the width and coloured by level. A level filter, clearing and scrolling (drag,
/// mouse wheel, or the bound scroll operations) are offered to the controls around it. Drawing reads
/// the kept lines in place and allocates nothing.
/// </summary>
public sealed class InGameConsole : Graphic
{
    /// <summary>Which lines show: everything, warnings and errors, or errors only.</summary>
    public enum Filter
    {
        All = 0,
        Warnings = 1,
        Errors = 2,
    }

    private const int MaxRowsPerLine = 32;
    private const float WheelLines = 3f;

    private static readonly string[] FilterLabels = ["Show: All", "Show: Warnings", "Show: Errors"];

    [SerializeField] private float _fontSize = 24f;
    [SerializeField] private float _lineSpacing = 1.05f;
    [SerializeField] private float _padding = 10f;
    [SerializeField] private Color _infoColor = new(0.92f, 0.94f, 1f, 1f);
    [SerializeField] private Color _warningColor = new(1f, 0.82f, 0.3f, 1f);
    [SerializeField] private Color _errorColor = new(1f, 0.45f, 0.42f, 1f);
    [SerializeField] private Filter _filter = Filter.All;
    [SerializeField] private TextGraphic? _filterLabel;

    private readonly int[] _rowStarts = new int[MaxRowsPerLine + 1];
    private ConsoleLog _log = ConsoleLog.shared;
    private int _scroll;
    private bool _dragging;
    private float _dragRemainder;
    private float _lastPointerY;
    private float _rowPixels = 24f;

    /// <summary>The lines shown; the game's shared console log unless set.</summary>
    public ConsoleLog log
    {
        get => _log;
        set
        {
            _log = value ?? ConsoleLog.shared;
            _scroll = 0;
        }
    }

    public Filter filter => _filter;

    /// <summary>Lines of the filtered list hidden below the view: 0 shows the newest.</summary>
    public int scroll => _scroll;

    public override void OnEnable()
    {
        _scroll = 0;
        _dragging = false;
        ShowFilter();
    }

    public override void Update()
    {
        _log.Drain();
        TrackPointer();
        ClampScroll();
    }

    public void SetFilter(Filter value)
    {
        _filter = value;
        _scroll = 0;
        ShowFilter();
    }

    /// <summary>All → warnings → errors → all: for one filter button.</summary>
    public void CycleFilter() => SetFilter((Filter)(((int)_filter + 1) % 3));

    /// <summary>Forgets every kept line (for everyone: the log is shared).</summary>
    public void Clear()
    {
        _log.Clear();
        _scroll = 0;
    }

    /// <summary>Shows older lines (positive) or newer ones (negative).</summary>
    public void ScrollBy(int lines)
    {
        _scroll += lines;
        ClampScroll();
    }

    public void ScrollUp() => ScrollBy(5);

    public void ScrollDown() => ScrollBy(-5);

    public void ScrollToEnd() => _scroll = 0;

    /// <summary>How many kept lines pass the filter.</summary>
    public int CountShown()
    {
        var n = 0;
        for (var i = 0; i < _log.count; i++)
        {
            if (Passes(_log[i].level)) n++;
        }
        return n;
    }

    private bool Passes(LogLevel level) => (int)level >= (int)_filter;

    private void ClampScroll()
    {
        if (_scroll <= 0)
        {
            _scroll = 0;
            return;
        }
        var shown = CountShown();
        if (_scroll > shown - 1) _scroll = Math.Max(0, shown - 1);
    }

    private void ShowFilter()
    {
        if (_filterLabel.IsAlive()) _filterLabel.text = FilterLabels[(int)_filter];
    }

    // A drag that starts on the lines scrolls them; the wheel does over them.
    private void TrackPointer()
    {
        var m = Input.mousePosition;
        var pointer = new Vector2(m.X, m.Y);
        if (Input.GetMouseButtonDown(0) && ReferenceEquals(EventSystem.RaycastGraphic(pointer), this))
        {
            _dragging = true;
            _dragRemainder = 0f;
            _lastPointerY = pointer.Y;
        }
        if (_dragging)
        {
            if (!Input.GetMouseButton(0))
            {
                _dragging = false;
            }
            else
            {
                // Pulling the lines down brings older ones into view.
                _dragRemainder += _lastPointerY - pointer.Y;
                _lastPointerY = pointer.Y;
                var rows = (int)(_dragRemainder / MathF.Max(1f, _rowPixels));
                if (rows != 0)
                {
                    _dragRemainder -= rows * _rowPixels;
                    _scroll -= rows;
                }
            }
        }
        var wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f && ReferenceEquals(EventSystem.RaycastGraphic(pointer), this)) _scroll += (int)MathF.Round(wheel * WheelLines);
    }

    internal override void Emit(UIDrawList list, in UIElementFrame frame)
    {
        var alpha = drawnColor.a * frame.alpha;
        if (alpha <= 0f || _log.count == 0) return;
        var scale = frame.scale;
        var rect = frame.rect;
        var rowHeight = _fontSize * TextMetrics.lineHeight * _lineSpacing;
        _rowPixels = rowHeight * scale;
        var left = rect.xMin + _padding;
        var width = MathF.Max(_fontSize, rect.width - _padding * 2f);
        var bottom = rect.yMin + _padding;
        list.PushClip(UISystem.ScreenBounds(rect, frame.toScreen));
        var skip = _scroll;
        for (var i = _log.count - 1; i >= 0 && bottom < rect.yMax; i--)
        {
            var line = _log[i];
            if (!Passes(line.level)) continue;
            if (skip > 0)
            {
                skip--;
                continue;
            }
            var rows = Wrap(line.text, width);
            var color = line.level switch
            {
                LogLevel.Error => _errorColor,
                LogLevel.Warning => _warningColor,
                _ => _infoColor,
            };
            color.a *= alpha;
            var top = bottom + rows * rowHeight;
            for (var r = 0; r < rows; r++)
            {
                var start = _rowStarts[r];
                var length = _rowStarts[r + 1] - start;
                var p = frame.ToScreen(new Vector2(left, top - r * rowHeight));
                if (length > 0) list.AddText(line.text, start, length, p, _fontSize * scale, false, color);
            }
            bottom = top;
        }
        list.PopClip();
    }

    /// <summary>Splits <paramref name="text"/> into rows no wider than <paramref name="width"/>; fills the row starts and returns the row count.</summary>
    private int Wrap(string text, float width)
    {
        var row = 0;
        var rowStart = 0;
        var rowWidth = 0f;
        var lastSpace = -1;
        _rowStarts[0] = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var at = i;
            var cp = TextMetrics.CodepointAt(text, ref i);
            var advance = TextMetrics.Advance(cp == '\t' ? ' ' : cp, false) * _fontSize;
            if (rowWidth + advance > width && at > rowStart)
            {
                // A very long line is cut after its last row.
                if (row == MaxRowsPerLine - 1)
                {
                    _rowStarts[row + 1] = at;
                    return row + 1;
                }
                // Break after the last space of the row when there is one, else inside the word.
                var breakAt = lastSpace >= rowStart ? lastSpace + 1 : at;
                _rowStarts[++row] = breakAt;
                rowStart = breakAt;
                rowWidth = TextMetrics.Measure(text, breakAt, i + 1 - breakAt, false) * _fontSize;
                lastSpace = -1;
                continue;
            }
            if (cp == ' ') lastSpace = at;
            rowWidth += advance;
        }
        _rowStarts[row + 1] = text.Length;
        return row + 1;
    }
}
