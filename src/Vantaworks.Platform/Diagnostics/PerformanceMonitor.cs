/*
 * Samples frame time, allocation and collection counters in LateUpdate and draws them as four text
 * rows and a bar graph in Emit. The two meet in a ring buffer, where _next and _filled say which
 * slots hold valid times; Emit only reads it. OnEnable empties the ring and takes a new allocation
 * baseline, so it has to run before the first sample. Text goes through Label, Number and Bytes,
 * which each return the pen's new x so that calls chain along a row.
 */
namespace Vantaworks.Platform;

/// <summary>
/// The performance-monitor overlay: a graph of the last frame times with the 16.7 ms (60 FPS) line,
/// the frames per second, the bytes the main thread allocated in the last frame and in all, and the
/// garbage collections so far. It samples only while its object is active, and neither sampling nor
/// drawing allocates: numbers are drawn digit by digit from one constant string.
/// </summary>
public sealed class PerformanceMonitor : Graphic
{
    public const int SampleCount = 180;
    public const float TargetFrameMs = 1000f / 60f;

    // Every character the monitor draws; numbers are runs of one character of it.
    private const string Glyphs = "0123456789.-";
    private const string FpsLabel = "FPS ";
    private const string MsLabel = " ms";
    private const string FrameLabel = "alloc/frame ";
    private const string TotalLabel = "alloc total ";
    private const string GcLabel = "GC 0/1/2 ";
    private const string Slash = "/";
    private static readonly string[] ByteUnits = [" B", " KB", " MB", " GB"];

    [SerializeField] private float _fontSize = 24f;
    [SerializeField] private float _graphMaxMs = 50f;
    [SerializeField] private Color _barColor = new(0.35f, 0.85f, 0.55f, 0.95f);
    [SerializeField] private Color _slowBarColor = new(1f, 0.45f, 0.35f, 0.95f);
    [SerializeField] private Color _targetLineColor = new(1f, 1f, 1f, 0.7f);
    [SerializeField] private Color _textColor = Color.white;

    /// <summary>
    /// Ring of frame times: _next is the slot written next, so the newest sample sits just before
    /// it and a full ring overwrites its oldest. With _next at 0, FrameMs(0) reads slot (0 - 1 - 0
    /// + 360) % 180 = 179.
    /// </summary>
    private readonly float[] _frameMs = new float[SampleCount];
    private int _next;
    private int _filled;
    /// <summary>
    /// Reading of the thread's allocation counter at the previous sample; the counter only grows,
    /// so a frame's share is the difference between two readings.
    /// </summary>
    private long _lastThreadBytes;

    /// <summary>Main-thread bytes allocated between the last two samples.</summary>
    public long bytesLastFrame { get; private set; }

    /// <summary>Bytes allocated by the process since it started.</summary>
    public long bytesTotal { get; private set; }

    public int gen0Collections { get; private set; }

    public int gen1Collections { get; private set; }

    public int gen2Collections { get; private set; }

    /// <summary>Frames over the last second of samples, per second.</summary>
    public float framesPerSecond { get; private set; }

    /// <summary>Frame times sampled so far, up to <see cref="SampleCount"/>.</summary>
    public int sampleCount => _filled;

    public override void OnEnable()
    {
        // Whatever ran while hidden is not the last frame's.
        _lastThreadBytes = GC.GetAllocatedBytesForCurrentThread();
        // The old times stay in the array, but MeasureFps and Emit stop at _filled and so do not
        // read them.
        _filled = 0;
        _next = 0;
        bytesLastFrame = 0;
    }

    public override void LateUpdate()
    {
        // The counter belongs to the calling thread, so this and OnEnable must run on the same one
        // for the difference to mean anything.
        var now = GC.GetAllocatedBytesForCurrentThread();
        bytesLastFrame = now - _lastThreadBytes;
        _lastThreadBytes = now;
        // False asks for the cheap, approximate total instead of a precise count across threads.
        bytesTotal = GC.GetTotalAllocatedBytes(false);
        // The runtime counts a collection of a higher generation for the lower ones too, so these
        // three figures overlap and must not be added up.
        gen0Collections = GC.CollectionCount(0);
        gen1Collections = GC.CollectionCount(1);
        gen2Collections = GC.CollectionCount(2);
        _frameMs[_next] = Time.unscaledDeltaTime * 1000f;
        _next = (_next + 1) % SampleCount;
        if (_filled < SampleCount) _filled++;
        // Runs after _next and _filled have moved on, so the frame just stored is part of the
        // average.
        framesPerSecond = MeasureFps();
    }

    /// <summary>Frame time <paramref name="age"/> frames back (0: the last one), in milliseconds.</summary>
    public float FrameMs(int age) => _frameMs[(_next - 1 - age + SampleCount * 2) % SampleCount];

    /// <summary>
    /// Walks back from the newest sample until a second is covered, counting the frame that crosses
    /// it whole in both sums. Frames of 400 ms add up to 0.4, 0.8 and 1.2 s, giving 3 / 1.2 = 2.5.
    /// Above 180 FPS the ring holds less than a second, and the ratio is taken over what there is.
    /// </summary>
    private float MeasureFps()
    {
        var seconds = 0f;
        var frames = 0;
        for (var age = 0; age < _filled && seconds < 1f; age++)
        {
            seconds += FrameMs(age) / 1000f;
            frames++;
        }
        // Without samples, or with only zero times, the result is 0 rather than a division by
        // zero.
        return seconds > 0f ? frames / seconds : 0f;
    }

    /// <summary>
    /// Lays everything out in the element's own units, with y growing upwards; Quad, Label and
    /// Glyph convert to screen position and size.
    /// </summary>
    internal override void Emit(UIDrawList list, in UIElementFrame frame)
    {
        var alpha = drawnColor.a * frame.alpha;
        if (alpha <= 0f) return;
        var rect = frame.rect;
        var scale = frame.scale;
        var rowHeight = _fontSize * TextMetrics.lineHeight;
        var padding = _fontSize * 0.5f;
        var textTop = rect.yMax - padding;

        // Text: four rows at the top.
        var x = rect.xMin + padding;
        x = Label(list, frame, FpsLabel, x, textTop, alpha);
        x = Number(list, frame, framesPerSecond, 1, x, textTop, alpha);
        x = Label(list, frame, "   ", x, textTop, alpha);
        // Before the first sample FrameMs(0) would read a slot that holds no current time.
        x = Number(list, frame, _filled > 0 ? FrameMs(0) : 0f, 1, x, textTop, alpha);
        Label(list, frame, MsLabel, x, textTop, alpha);
        textTop -= rowHeight;
        x = Label(list, frame, FrameLabel, rect.xMin + padding, textTop, alpha);
        Bytes(list, frame, bytesLastFrame, x, textTop, alpha);
        textTop -= rowHeight;
        x = Label(list, frame, TotalLabel, rect.xMin + padding, textTop, alpha);
        Bytes(list, frame, bytesTotal, x, textTop, alpha);
        textTop -= rowHeight;
        x = Label(list, frame, GcLabel, rect.xMin + padding, textTop, alpha);
        x = Number(list, frame, gen0Collections, 0, x, textTop, alpha);
        x = Label(list, frame, Slash, x, textTop, alpha);
        x = Number(list, frame, gen1Collections, 0, x, textTop, alpha);
        x = Label(list, frame, Slash, x, textTop, alpha);
        Number(list, frame, gen2Collections, 0, x, textTop, alpha);

        // Graph: the rest, newest frame on the right.
        var graphTop = textTop - rowHeight - padding * 0.5f;
        var graphBottom = rect.yMin + padding;
        var graphHeight = graphTop - graphBottom;
        // A rect too short for both keeps its text, already added above, and goes without the
        // graph.
        if (graphHeight <= 1f) return;
        var graphLeft = rect.xMin + padding;
        var graphWidth = rect.width - padding * 2f;
        var barWidth = graphWidth / SampleCount;
        // The axis reaches at least 25 ms, so the target line stays within the lower two thirds
        // however small _graphMaxMs is; at 50 ms it sits at one third.
        var maxMs = MathF.Max(TargetFrameMs * 1.5f, _graphMaxMs);
        for (var age = 0; age < _filled; age++)
        {
            var ms = FrameMs(age);
            var h = MathF.Min(1f, ms / maxMs) * graphHeight;
            if (h <= 0f) continue;
            // Centre of the bar: age 0 lies half a bar in from the right edge, and older frames
            // step left.
            var cx = graphLeft + graphWidth - (age + 0.5f) * barWidth;
            // The slow colour starts above 20 ms, so small jitter around 16.7 ms keeps the normal
            // one.
            var color = ms > TargetFrameMs * 1.2f ? _slowBarColor : _barColor;
            color.a *= alpha;
            // Quad multiplies by scale, so 1 / scale keeps a bar at least one screen unit wide
            // when the graph is narrow.
            Quad(list, frame, new Vector2(cx, graphBottom + h * 0.5f), new Vector2(MathF.Max(barWidth * 0.8f, 1f / scale), h), color);
        }
        var lineColor = _targetLineColor;
        lineColor.a *= alpha;
        var lineY = graphBottom + TargetFrameMs / maxMs * graphHeight;
        Quad(list, frame, new Vector2(graphLeft + graphWidth * 0.5f, lineY), new Vector2(graphWidth, MathF.Max(2f / scale, 1f)), lineColor);
    }

    private static void Quad(UIDrawList list, in UIElementFrame frame, Vector2 center, Vector2 size, Color color) =>
        list.AddQuad(frame.ToScreen(center), size * frame.scale, frame.rotation, color, 0f);

    private float Label(UIDrawList list, in UIElementFrame frame, string text, float x, float top, float alpha)
    {
        var color = _textColor;
        color.a *= alpha;
        list.AddText(text, 0, text.Length, frame.ToScreen(new Vector2(x, top)), _fontSize * frame.scale, false, color);
        // The pen advances in unscaled units; scale applies only to the drawn size and through
        // ToScreen.
        return x + TextMetrics.Measure(text, 0, text.Length, false) * _fontSize;
    }

    /// <summary>
    /// Draws one character of Glyphs by index, so no substring is made: 0 to 9 are the digits, 10
    /// the point and 11 the minus sign.
    /// </summary>
    private float Glyph(UIDrawList list, in UIElementFrame frame, int glyph, float x, float top, float alpha)
    {
        var color = _textColor;
        color.a *= alpha;
        list.AddText(Glyphs, glyph, 1, frame.ToScreen(new Vector2(x, top)), _fontSize * frame.scale, false, color);
        return x + TextMetrics.Advance(Glyphs[glyph], false) * _fontSize;
    }

    /// <summary>Draws <paramref name="value"/> with <paramref name="decimals"/> decimals (0 or 1) and returns the pen's new x.</summary>
    private float Number(UIDrawList list, in UIElementFrame frame, double value, int decimals, float x, float top, float alpha)
    {
        // NaN and infinity have no digits to split, so they show as 0.
        if (!double.IsFinite(value)) value = 0;
        if (value < 0)
        {
            x = Glyph(list, frame, 11, x, top, alpha);
            value = -value;
        }
        // Rounding comes before the split so that a carry reaches the whole part: 9.96 becomes 100
        // tenths and draws as 10.0. Without decimals this holds whole units.
        var tenths = (long)Math.Round(value * (decimals > 0 ? 10 : 1));
        var whole = decimals > 0 ? tenths / 10 : tenths;
        // Finds the power of ten of the leading digit: 305 gives 100, then draws 3, 0 and 5. It
        // starts at 1 so that zero still draws a digit, and comparing with whole / 10 keeps the
        // multiplication from overflowing.
        var divisor = 1L;
        while (divisor <= whole / 10) divisor *= 10;
        for (; divisor > 0; divisor /= 10) x = Glyph(list, frame, (int)(whole / divisor % 10), x, top, alpha);
        if (decimals <= 0) return x;
        x = Glyph(list, frame, 10, x, top, alpha);
        return Glyph(list, frame, (int)(tenths % 10), x, top, alpha);
    }

    /// <summary>
    /// Divides by 1024 until the value is below it or the last unit is reached: 1536 draws as 1.5
    /// KB, 512 as 512 B without a decimal.
    /// </summary>
    private float Bytes(UIDrawList list, in UIElementFrame frame, long bytes, float x, float top, float alpha)
    {
        var unit = 0;
        double value = bytes;
        while (unit < ByteUnits.Length - 1 && Math.Abs(value) >= 1024)
        {
            value /= 1024;
            unit++;
        }
        x = Number(list, frame, value, unit == 0 ? 0 : 1, x, top, alpha);
        return Label(list, frame, ByteUnits[unit], x, top, alpha);
    }
}
