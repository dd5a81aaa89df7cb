/*
 * Checks that touches recorded frame by frame can be replayed through TouchInput as ghost fingers,
 * seen by readers, events and the joystick like real ones. Recording fills a record while frames
 * run on a scripted device, and disabling the recorder ends it. Replay then plays the record back,
 * usually with a fresh device installed so that no real touch mixes in. The frame in which a
 * replay starts shows no snapshot yet, so expected results are shifted by one frame. The record
 * can also be built by hand or saved to disk and loaded again.
 */
using Vantaworks.Tests.core;

namespace Vantaworks.Tests.replay;

public class FingerReplayTests
{
    /// <summary>Notes what a reader of the touch layer sees in its update.</summary>
    public sealed class Behaviour_FingerReader : Behaviour
    {
        public readonly List<string> seen = new();

        public override void Update()
        {
            var f = TouchInput.fingers;
            // Only the first finger is noted. The ghost mark tells a replayed finger from a real
            // one at the same position.
            seen.Add(f.Count == 0 ? "none" : $"{f[0].index}{(f[0].isGhost ? " ghost" : "")} at {f[0].screenPosition.X}");
        }
    }

    /// <summary>
    /// Recording begins with the next frames run, so a test sets up its touches before stepping if
    /// they belong in the first snapshot.
    /// </summary>
    private static (Data_FingerRecord record, Behaviour_RecordFinger recorder) Recording()
    {
        var record = new Data_FingerRecord();
        var recorder = new GameObject("Recorder").AddComponent<Behaviour_RecordFinger>().With("_recordFromStart", true).With("_fingers", record);
        return (record, recorder);
    }

    /// <summary>
    /// The fields are set in the spawn callback because the replay starts by itself and needs its
    /// record by then. Unless asked otherwise, a real touch does not end it.
    /// </summary>
    private static Behaviour_ReplayFinger Replay(Data_FingerRecord record, bool stopOnRealInput = false) =>
        Designer.Spawn("Replay", t => t.AddComponent<Behaviour_ReplayFinger>()
            .With("_replayFromStart", true).With("_fingers", record).With("_stopOnRealInput", stopOnRealInput))
            .GetComponent<Behaviour_ReplayFinger>()!;

    /// <summary>
    /// Handlers append in the order the events fire, so the list shows their order within a frame
    /// as well as which ones ran.
    /// </summary>
    private static List<string> Events()
    {
        var events = new List<string>();
        TouchInput.onFingerTap += _ => events.Add("tap");
        TouchInput.onFingerSwipe += _ => events.Add("swipe");
        TouchInput.onFingerDown += _ => events.Add("down");
        TouchInput.onFingerUpdate += _ => events.Add("update");
        TouchInput.onFingerUp += _ => events.Add("up");
        return events;
    }

    [Fact]
    public void FramesWithoutATouchReplayAsNoFingerEvenOverARealOne()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var device = new ScriptedInputDevice();
        Input.Install(device);
        var (record, recorder) = Recording();
        host.Frame(3);
        recorder.enabled = false;
        Assert.Equal(3, record.recordedFingers.Count);
        // A frame without a finger still gets a snapshot, marked by an age of -1. Leaving it out
        // would shorten the replay and shift later touches.
        Assert.All(record.recordedFingers, f => Assert.Equal(-1f, f.age));

        var reader = new GameObject("Reader").AddComponent<Behaviour_FingerReader>();
        Replay(record);
        device.Touch(4, new Vector2(10f, 10f));
        // The real finger stays down throughout, yet readers see none while empty snapshots play:
        // an empty snapshot replaces real input and does not let it through.
        host.Frame(4);
        // The first frame starts the replay; three empty snapshots follow, then the real finger is back.
        Assert.Equal(new[] { "4 at 10", "none", "none", "none" }, reader.seen.Skip(reader.seen.Count - 4));
        host.Frame();
        Assert.Equal("4 at 10", reader.seen[^1]);
    }

    [Fact]
    public void ATapReplaysBeforeTheUpdateAndAPressDownBeforeAndUpAfterItsFramesUpdate()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var device = new ScriptedInputDevice();
        Input.Install(device);
        var (record, recorder) = Recording();
        device.Touch(1, new Vector2(100f, 100f));
        // Two frames down and two after the lift make the four snapshots: down, held, lifted and
        // empty.
        host.Frame(2);
        device.Lift(1);
        host.Frame(2);
        recorder.enabled = false;
        // A new device has no touches, so the events collected below can come only from the
        // replay.
        Input.Install(new ScriptedInputDevice());

        // Subscribed after the recording, which keeps the events of the real touch out of the
        // list.
        var events = Events();
        var replay = Replay(record);
        var perFrame = new List<string>();
        // One starting frame and four snapshots make five frames, after which the replay is over.
        // Clearing the list before each frame ties the events to the frame that raised them.
        for (var i = 0; i < 5; i++)
        {
            events.Clear();
            host.Frame();
            perFrame.Add(string.Join(",", events));
        }
        Assert.True(replay.isOver);
        // Frame 1 starts the replay: the snapshots are down, held, lifted (a tap), empty.
        Assert.Equal(new[] { "", "down,update", "update", "tap,update,up", "" }, perFrame);
    }

    [Fact]
    public void OnlyTheFirstOfTwoFingersIsRecordedAndItsHistoryIsNotTheLayersLiveList()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var device = new ScriptedInputDevice();
        Input.Install(device);
        var (record, _) = Recording();
        device.Touch(1, new Vector2(100f, 100f));
        device.Touch(2, new Vector2(300f, 300f));
        host.Frame(3);
        // The live finger's history goes on changing with the touch, so a snapshot that shared the
        // list would change after it was taken.
        var live = TouchInput.fingers[0].history;
        Assert.All(record.recordedFingers, f =>
        {
            Assert.Equal(1, f.index);
            Assert.True(f.isGhost);
            Assert.NotSame(live, f.history);
        });

        Input.Install(new ScriptedInputDevice());
        var reader = new GameObject("Reader").AddComponent<Behaviour_FingerReader>();
        Replay(record);
        // One frame starts the replay and two play snapshots, so the ghost is still down when
        // checked. The second finger was on the device too, but only one comes back.
        host.Frame(3);
        Assert.Equal("1 ghost at 100", reader.seen[^1]);
        Assert.Single(TouchInput.fingers);
    }

    [Fact]
    public void OneRecordReplayedTwiceDrivesTheJoystickAlongTheSamePath()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var device = new ScriptedInputDevice();
        Input.Install(device);
        var stick = new GameObject("Joystick").AddComponent<Joystick>();
        var (record, recorder) = Recording();
        host.Frame();
        for (var i = 0; i < 40; i++)
        {
            // The finger crosses from 270 to 387 in steps of 3 while y waves by up to 40, so the
            // path has a different direction from frame to frame to compare.
            device.Touch(1, new Vector2(270f + 3f * i, 300f + 2f * MathF.Sin(i * 0.3f) * 20f));
            host.Frame();
        }
        device.Lift(1);
        host.Frame(2);
        recorder.enabled = false;
        Input.Install(new ScriptedInputDevice());

        var replay = Replay(record);
        // Uses up the starting frame, so the first path begins at the first snapshot.
        host.Frame();
        List<Vector2> Path()
        {
            var path = new List<Vector2>();
            while (!replay.isOver)
            {
                host.Frame();
                path.Add(stick.Direction);
            }
            // Extra frames let the stick settle back before the next run, so the second path
            // starts from the same state.
            host.Frame(2);
            return path;
        }
        var first = Path();
        replay.Restart();
        var second = Path();
        // Lists compare element by element, so the two runs must match exactly and take the same
        // number of frames.
        Assert.Equal(first, second);
        // Rules out two paths that agree only because the stick did not move.
        Assert.Contains(first, v => v.X > 0.5f);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void ARealTouchEndsTheReplayAndReachesTheGameThatFrame()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var record = new Data_FingerRecord();
        // A hundred snapshots keep the replay far from its end when the real touch arrives in the
        // sixth frame. Only the first has wasDown false, so the record holds one long press.
        for (var i = 0; i < 100; i++) record.AddFinger(new Finger { isGhost = true, isDown = true, wasDown = i > 0, age = i / 60f, screenPosition = new Vector2(50f, 50f) });
        var device = new ScriptedInputDevice();
        Input.Install(device);
        var reader = new GameObject("Reader").AddComponent<Behaviour_FingerReader>();
        var replay = Replay(record, stopOnRealInput: true);
        var ended = 0;
        replay.onRealInput.AddListener(() => ended++);
        host.Frame(5);
        Assert.Equal("0 ghost at 50", reader.seen[^1]);
        device.Touch(3, new Vector2(400f, 500f));
        // In this one frame the event fires and the reader already sees the real finger, so its
        // first frame is not lost. The later frames show that the replay does not come back and
        // the event is not raised again.
        host.Frame();
        Assert.Equal(1, ended);
        Assert.Equal("3 at 400", reader.seen[^1]);
        host.Frame(3);
        Assert.Equal("3 at 400", reader.seen[^1]);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void ASavedRecordLoadsBackAsTheSameGhostFingers()
    {
        using var host = new TestHost();
        var record = new Data_FingerRecord();
        // The first entry is the marker for a frame without a finger; its negative age has to
        // survive the file. The second sets its fields to values other than the defaults, so a
        // field dropped on saving shows up.
        record.AddFinger(new Finger { isGhost = true, age = -1f });
        record.AddFinger(new Finger { isGhost = true, index = 2, age = 0.5f, isDown = true, wasDown = true, tapCount = 1, startScreenPosition = new Vector2(1.5f, 2f), lastScreenPosition = new Vector2(3f, 4f), screenPosition = new Vector2(5.25f, 6f), old = true });
        // A fresh name for each run keeps concurrent runs out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "vw-finger-" + Guid.NewGuid().ToString("N"));
        try
        {
            var content = Path.Combine(folder, "content");
            Directory.CreateDirectory(Path.Combine(content, "data"));
            // The content folder gets a build file with an empty scene list beside the saved
            // asset, and the whole must load and validate.
            File.WriteAllText(Path.Combine(content, "build.yaml"), "scenes: []\n");
            Assert.True(FingerRecordSaver.Save(record, Path.Combine(content, "data", "Touches.yaml")));
            var db = ContentDatabase.Load(content);
            Assert.Empty(db.Validate());
            // The asset is found by its path below the content folder, without the extension.
            var loaded = db.GetAsset<Data_FingerRecord>("data/Touches")!;
            Assert.Equal(2, loaded.recordedFingers.Count);
            Assert.Equal(-1f, loaded.recordedFingers[0].age);
            var f = loaded.recordedFingers[1];
            Assert.Equal((2, 0.5f, true, true, 1, true, true), (f.index, f.age, f.isDown, f.wasDown, f.tapCount, f.old, f.isGhost));
            Assert.Equal(new Vector2(5.25f, 6f), f.screenPosition);
            Assert.Equal(new Vector2(3f, 4f), f.lastScreenPosition);
        }
        finally
        {
            // The loaded database is shared state, so it is released even when an assertion fails,
            // before its folder is deleted.
            ContentDatabase.Unload();
            Directory.Delete(folder, true);
        }
    }
}
