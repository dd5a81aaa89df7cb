namespace Vantaworks.Platform;

/// <summary>A text label: its string, size in canvas units, style, alignment and how it wraps.</summary>
public abstract class TextGraphic : Graphic
{
    [SerializeField] private string _text = "";
    [SerializeField] private float _fontSize = 40f;
    [SerializeField] private FontStyle _fontStyle = FontStyle.Normal;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] private bool _clipToRect;

    private TextLayout? _layout;
    private TextLayout? _measure;

    // An input field scrolls its label sideways to keep the caret in view.
    internal float _scrollX;
    internal InputField? _ownerField;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Size of an em, in canvas units.</summary>
    public float fontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0f ? value : _fontSize;
    }

    public FontStyle fontStyle
    {
        get => _fontStyle;
        set => _fontStyle = value;
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    public float lineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = float.IsFinite(value) && value > 0f ? value : _lineSpacing;
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _horizontalOverflow;
        set => _horizontalOverflow = value;
    }

    public VerticalWrapMode verticalOverflow
    {
        get => _verticalOverflow;
        set => _verticalOverflow = value;
    }

    /// <summary>Cuts the drawn text at the element's rectangle, so a word too long to wrap never spills out of its box.</summary>
    public bool clipToRect
    {
        get => _clipToRect;
        set => _clipToRect = value;
    }

    /// <summary>Whether tags such as &lt;b&gt; style the text instead of showing.</summary>
    protected abstract bool parsesTags { get; }

    /// <summary>Width of the text on one line per paragraph, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var m = _measure ??= new TextLayout();
            m.Ensure(_text, parsesTags, _fontSize, _fontStyle == FontStyle.Bold, float.PositiveInfinity, _lineSpacing);
            return m.width;
        }
    }

    /// <summary>Height of the text wrapped at the current width, in canvas units.</summary>
    public float preferredHeight => Layout(rectTransform.rect).height;

    internal TextLayout Layout(Rect rect)
    {
        var layout = _layout ??= new TextLayout();
        var width = _horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0f, rect.width) : float.PositiveInfinity;
        layout.Ensure(_text, parsesTags, _fontSize, _fontStyle == FontStyle.Bold, width, _lineSpacing);
        return layout;
    }

    /// <summary>Top of the text block in the element's space, by the vertical alignment.</summary>
    private float BlockTop(Rect rect, float blockHeight) => ((int)_alignment / 3) switch
    {
        0 => rect.yMax,
        1 => rect.center.Y + blockHeight * 0.5f,
        _ => rect.yMin + blockHeight,
    };

    private float LineLeft(Rect rect, float lineWidth) => ((int)_alignment % 3) switch
    {
        0 => rect.xMin,
        1 => rect.center.X - lineWidth * 0.5f,
        _ => rect.xMax - lineWidth,
    };

    internal override void Emit(UIDrawList list, in UIElementFrame frame)
    {
        if (_text.Length == 0) return;
        var rect = frame.rect;
        var layout = Layout(rect);
        var baseColor = drawnColor;
        baseColor.a *= frame.alpha;
        if (baseColor.a <= 0f) return;
        var top = BlockTop(rect, layout.height);
        if (_clipToRect) list.PushClip(ScreenBounds(frame));
        var components = gameObject._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Shadow shadow && shadow.isActiveAndEnabled)
            {
                EmitRuns(list, frame, layout, rect, top, shadow.effectDistance, shadow.TextColor(baseColor.a), true);
            }
        }
        EmitRuns(list, frame, layout, rect, top, Vector2.Zero, baseColor, false);
        if (_clipToRect) list.PopClip();
    }

    private void EmitRuns(UIDrawList list, in UIElementFrame frame, TextLayout layout, Rect rect, float top, Vector2 offset, Color baseColor, bool flat)
    {
        var scale = frame.scale;
        for (var l = 0; l < layout.lineCount; l++)
        {
            ref readonly var line = ref layout.LineAt(l);
            // Lines that do not fit are dropped, except the first: a label never shows nothing for want of room.
            if (_verticalOverflow == VerticalWrapMode.Truncate && l > 0 && top - line.top - line.height < rect.yMin - 0.5f) break;
            var left = LineLeft(rect, line.width) - _scrollX;
            for (var r = line.firstRun; r < line.firstRun + line.runCount; r++)
            {
                ref readonly var run = ref layout.RunAt(r);
                var style = layout.StyleAt(run.style);
                var color = baseColor;
                if (style.hasColor && !flat)
                {
                    color = style.color * _tint;
                    color.a *= baseColor.a;
                }
                var p = frame.ToScreen(new Vector2(left + run.x, top - run.top) + offset);
                list.AddText(_text, run.start, run.length, p, style.size * scale, style.bold, color);
            }
        }
    }

    /// <summary>The caret before character <paramref name="index"/>: its bottom in the element's space and its height.</summary>
    internal Vector2 CaretLocal(int index, Rect rect, out float caretHeight)
    {
        var layout = Layout(rect);
        var x = layout.CaretX(index, out var line);
        ref readonly var ln = ref layout.LineAt(line);
        var top = BlockTop(rect, layout.height) - ln.top;
        caretHeight = ln.height;
        return new Vector2(LineLeft(rect, ln.width) - _scrollX + x, top - ln.height);
    }

    /// <summary>Width of the first line up to <paramref name="index"/>, ignoring alignment and scrolling.</summary>
    internal float CaretOffset(int index, Rect rect) => Layout(rect).CaretX(index, out _);

    internal float LineWidth(Rect rect) => Layout(rect).lineCount > 0 ? Layout(rect).LineAt(0).width : 0f;

    private static Rect ScreenBounds(in UIElementFrame frame)
    {
        var r = frame.rect;
        var a = frame.ToScreen(new Vector2(r.xMin, r.yMin));
        var b = frame.ToScreen(new Vector2(r.xMax, r.yMax));
        var c = frame.ToScreen(new Vector2(r.xMin, r.yMax));
        var d = frame.ToScreen(new Vector2(r.xMax, r.yMin));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min, max - min);
    }
}
