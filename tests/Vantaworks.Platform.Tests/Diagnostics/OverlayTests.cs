/*
 * Tests the console log, its on-screen view and the performance monitor by what they store and
 * what they draw. xUnit makes a new instance for each test, so each has its own UIScene, closed by
 * Dispose. The usual path is to write lines to a ConsoleLog, run a frame on _ui.host and read the
 * texts back with TextRuns, which builds the draw list anew. Lines from another thread wait until
 * the main thread writes or a frame runs, and the allocation check needs its warm-up frames first.
 */
using Vantaworks.Platform.Tests.UI;

namespace Vantaworks.Platform.Tests.Diagnostics;

public sealed class OverlayTests : IDisposable
{
    private readonly UIScene _ui = new(540, 960);

    public void Dispose() => _ui.Dispose();

    /// <summary>The text drawn this frame, top to bottom.</summary>
    private static List<(string text, Color color)> TextRuns()
    {
        var list = UICanvases.BuildDrawList();
        var runs = new List<(string text, Color color, float y)>();
        for (var i = 0; i < list.count; i++)
        {
            ref readonly var c = ref list[i];
            // A run is a slice of a longer string, so start and length have to be applied to get
            // what is really drawn.
            if (c.kind == UIDrawKind.Text) runs.Add((c.text.Substring(c.start, c.length), c.color, c.position.Y));
        }
        // Y grows upwards, so descending order reads top to bottom. The sort is stable: runs at
        // the same height keep their drawing order.
        return runs.OrderByDescending(r => r.y).Select(r => (r.text, r.color)).ToList();
    }

    [Fact]
    public void TheConsoleKeepsTheLastLinesWithEachLineOfAMessageCounted()
    {
        var log = new ConsoleLog();
        for (var i = 0; i < ConsoleLog.Capacity; i++) log.Write(LogLevel.Info, "line " + i);
        log.Write(LogLevel.Error, "boom\r\n  at Somewhere()");
        Assert.Equal(ConsoleLog.Capacity, log.count);
        Assert.Equal("line 2", log[0].text);
        Assert.Equal(new ConsoleLine(LogLevel.Error, "boom"), log[ConsoleLog.Capacity - 2]);
        Assert.Equal(new ConsoleLine(LogLevel.Error, "  at Somewhere()"), log[ConsoleLog.Capacity - 1]);
        log.Clear();
        Assert.Equal(0, log.count);
    }

    [Fact]
    public void LinesFromAWorkerThreadJoinOnTheMainThreadInTheirOrder()
    {
        var log = new ConsoleLog();
        log.Write(LogLevel.Info, "before");
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 50; i++) log.Write(LogLevel.Warning, "ad " + i);
        });
        worker.Start();
        worker.Join();
        // Join has let the worker finish, so its 50 lines are certainly written, yet they sit in
        // pendingCount and not in count.
        Assert.Equal(1, log.count);
        Assert.Equal(50, log.pendingCount);

        // A line written on the main thread afterwards comes after them.
        log.Write(LogLevel.Info, "after");
        // 1 line before, 50 from the worker and 1 after: the write first takes in what was
        // pending, then adds its own line.
        Assert.Equal(52, log.count);
        Assert.Equal(["before", .. Enumerable.Range(0, 50).Select(i => "ad " + i), "after"], Enumerable.Range(0, log.count).Select(i => log[i].text));

        // Without main-thread writes the main-thread queue brings them in at the next frame.
        worker = new Thread(() => log.Write(LogLevel.Error, "late"));
        worker.Start();
        worker.Join();
        Assert.Equal(52, log.count);
        _ui.host.Frame();
        Assert.Equal("late", log[log.count - 1].text);
    }

    [Fact]
    public void TheConsoleDrawsTheNewestLinesAtTheBottomColouredAndFilteredByLevel()
    {
        var log = new ConsoleLog();
        var view = UIScene.Element(_ui.root, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<InGameConsole>();
        view.log = log;
        log.Write(LogLevel.Info, "hello");
        log.Write(LogLevel.Warning, "careful");
        log.Write(LogLevel.Error, "broken");
        _ui.host.Frame();

        var runs = TextRuns();
        Assert.Equal(["hello", "careful", "broken"], runs.Select(r => r.text));
        Assert.Equal(3, runs.Select(r => r.color).Distinct().Count());

        view.CycleFilter();
        Assert.Equal(["careful", "broken"], TextRuns().Select(r => r.text));
        view.CycleFilter();
        Assert.Equal(["broken"], TextRuns().Select(r => r.text));
        // The third step wraps round from errors only to all levels. Scrolling by one then takes
        // the newest line, "broken", off the bottom.
        view.CycleFilter();
        view.ScrollBy(1);
        Assert.Equal(["hello", "careful"], TextRuns().Select(r => r.text));
        view.ScrollBy(100);
        // The scroll stops at 2, one less than the three lines, however far it is asked to go.
        Assert.Equal(2, view.scroll);

        view.Clear();
        Assert.Empty(TextRuns());
        Assert.Equal(0, log.count);
    }

    [Fact]
    public void ALongLineWrapsToTheWidthWithoutLosingCharacters()
    {
        var log = new ConsoleLog();
        var rect = UIScene.Element(_ui.root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 400));
        var view = rect.gameObject.AddComponent<InGameConsole>();
        view.log = log;
        var text = string.Join(' ', Enumerable.Range(0, 40).Select(i => "word" + i));
        log.Write(LogLevel.Info, text);
        _ui.host.Frame();
        var runs = TextRuns().Select(r => r.text).ToArray();
        Assert.True(runs.Length > 3);
        // Joined without a separator, the rows must give the text exactly, so the space at a break
        // has to stay at the end of its row.
        Assert.Equal(text, string.Concat(runs));
        Assert.All(runs[..^1], r => Assert.EndsWith(" ", r));
    }

    [Fact]
    public void TheMonitorReadsFrameTimeAndCollectionsAndShownFramesOfBothOverlaysAllocateNothing()
    {
        var panel = UIScene.Element(_ui.root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(400, 260));
        var monitor = panel.gameObject.AddComponent<PerformanceMonitor>();
        var console = UIScene.Element(_ui.root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 300), new Vector2(500, 400)).gameObject.AddComponent<InGameConsole>();
        console.log = new ConsoleLog();
        for (var i = 0; i < 40; i++) console.log.Write((LogLevel)(i % 3), "a line long enough to wrap over more than one row of the console, number " + i);
        // These frames fill the monitor's samples up to SampleCount and let buffers and caches
        // settle before allocations are measured.
        for (var i = 0; i < 200; i++)
        {
            _ui.host.Frame();
            UICanvases.BuildDrawList();
        }
        Assert.Equal(PerformanceMonitor.SampleCount, monitor.sampleCount);
        Assert.Equal(TestHost.FrameSeconds * 1000f, monitor.FrameMs(0), 3);
        Assert.Equal(60f, monitor.framesPerSecond, 0);
        Assert.Equal(GC.CollectionCount(0), monitor.gen0Collections);

        // Steady state: a frame and its drawing, with the monitor and the console shown, allocate nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            _ui.host.Frame();
            UICanvases.BuildDrawList();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, monitor.bytesLastFrame);
        // TextRuns allocates lists and strings itself, so it may be called only after the
        // measurement has been read.
        Assert.Contains(TextRuns(), r => r.text == "FPS ");
        // Number 39 is the newest of the 40 lines, so the end of its last row must be on view.
        Assert.Contains(TextRuns(), r => r.text.EndsWith("39", StringComparison.Ordinal));

        // Hidden, it neither samples nor draws.
        panel.gameObject.SetActive(false);
        _ui.host.Frame(5);
        Assert.DoesNotContain(TextRuns(), r => r.text == "FPS ");
        panel.gameObject.SetActive(true);
        _ui.host.Frame();
        // A count of 1 shows that the earlier samples were dropped, that the five hidden frames
        // added none and that sampling starts again at once.
        Assert.Equal(1, monitor.sampleCount);
    }
}
