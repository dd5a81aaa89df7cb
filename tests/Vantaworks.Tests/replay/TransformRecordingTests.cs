/*
 * Checks recording an object's movement step by step and playing it back on another object.
 * Recorder and Playback only wire the components to a shared record and a target; nothing runs
 * until a test calls a start method and steps with Designer.Step. Starting takes effect at once,
 * while a stop is followed by a further step before its result is read. Playback moves its target
 * by tweens, so positions are compared with a small tolerance.
 */
using Vantaworks.Tests.core;

namespace Vantaworks.Tests.replay;

public class TransformRecordingTests
{
    /// <summary>
    /// The root and its two children form the three-object shape. Playback pairs objects with
    /// entries by position in that order, so a target must have the same layout.
    /// </summary>
    private static GameObject Rig(string name, Vector3 at)
    {
        var root = new GameObject(name);
        root.transform.position = at;
        var a = new GameObject(name + " A");
        a.transform.SetParent(root.transform, false);
        a.transform.localPosition = new Vector3(1f, 0f, 0f);
        var b = new GameObject(name + " B");
        b.transform.SetParent(root.transform, false);
        b.transform.localPosition = new Vector3(-1f, 0f, 0f);
        return root;
    }

    private static Behaviour_TransformRecorder Recorder(Data_TransformRecord record, GameObject target, bool allChildren, bool rotation = true) =>
        new GameObject("Recorder").AddComponent<Behaviour_TransformRecorder>()
            .With("_transformData", record).With("_targetTransform", target.transform)
            .With("_getAllChildren", allChildren).With("_recordRotation", rotation);

    private static Behaviour_TransformPlayback Playback(Data_TransformRecord record, GameObject target, bool allChildren) =>
        new GameObject("Playback").AddComponent<Behaviour_TransformPlayback>()
            .With("_transformData", record).With("_targetTransform", target.transform).With("_getAllChildren", allChildren);

    [Fact]
    public void TwoChildrenMakeThreeEntriesAndAllThreeAreDrivenOnACopyOfTheSameShape()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var record = new Data_TransformRecord();
        var hero = Rig("Hero", Vector3.Zero);
        var recorder = Recorder(record, hero, true);
        recorder.StartRecording();
        for (var i = 0; i < 30; i++)
        {
            // Root position and one child's scale change by different amounts, so entries paired
            // with the wrong object would show.
            hero.transform.position += new Vector3(0f, 0f, 0.1f);
            hero.transform.GetChild(0).localScale = new Vector3(1f + i * 0.01f, 1f, 1f);
            Designer.Step();
        }
        recorder.StopRecording();
        Designer.Step();
        Assert.False(recorder.isRecording);
        Assert.Equal(3, record.transforms.Count);

        // Starts 5 units away from the recorded path. Ending on the recorded world positions shows
        // that playback is absolute and not relative to where the target stood.
        var ghost = Rig("Ghost", new Vector3(5f, 0f, 0f));
        var playback = Playback(record, ghost, true);
        playback.StartPlayback();
        // More steps than were recorded, so playback reaches its end by itself.
        Designer.Step(40);
        Assert.False(playback.isPlaying);
        for (var i = 0; i < 3; i++)
        {
            var entry = record.transforms[i];
            // Entry 0 is the root, and entry i is child i - 1.
            var t = i == 0 ? ghost.transform : ghost.transform.GetChild(i - 1);
            Assert.True(Vector3.Distance(entry.position[^1], t.position) < 1e-3f, $"object {i} at {t.position}");
            Assert.True(Vector3.Distance(entry.scale[^1], t.localScale) < 1e-3f);
        }
    }

    [Fact]
    public void ARecordWithoutRotationNeverTouchesTheRotation()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var record = new Data_TransformRecord();
        var hero = new GameObject("Hero");
        var recorder = Recorder(record, hero, false, rotation: false);
        recorder.StartRecording();
        for (var i = 0; i < 99; i++)
        {
            hero.transform.position += new Vector3(0.1f, 0f, 0f);
            // The hero does turn, so the empty rotation list comes from the setting and not from a
            // lack of movement.
            hero.transform.rotation = Quaternion.Euler(0f, i * 3f, 0f);
            Designer.Step();
        }
        recorder.StopRecording();
        Designer.Step();
        Assert.Equal(100, record.transforms[0].position.Count);
        Assert.Empty(record.transforms[0].rotation);

        var ghost = new GameObject("Ghost");
        // A rotation that is not the default, so playback writing a default one would be noticed
        // at the next step.
        var turned = Quaternion.Euler(0f, 45f, 0f);
        ghost.transform.rotation = turned;
        var playback = Playback(record, ghost, false);
        playback.StartPlayback();
        var steps = 0;
        // The limit of 200 keeps a playback that does not end from hanging the test run.
        while (playback.isPlaying && steps < 200)
        {
            Designer.Step();
            steps++;
            Assert.Equal(turned, ghost.transform.rotation);
        }
        // The index of the last of 100 samples. Sample 0 is played by the start itself, so about
        // 99 steps remain.
        Assert.Equal(99, playback.currentFrame);
        Assert.InRange(steps, 99, 100);
        Assert.True(Vector3.Distance(record.transforms[0].position[^1], ghost.transform.position) < 1e-3f);
    }

    [Fact]
    public void AStoppedPlaybackResumesFromWhereItStoppedAndAStartPastTheEndEndsAtOnce()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var record = new Data_TransformRecord();
        // The record is built by hand with x equal to the sample's index, so the position tells
        // which sample was reached. It holds no rotations or scales.
        record.AddTransform(1);
        for (var i = 0; i < 100; i++) record.transforms[0].position.Add(new Vector3(i, 0f, 0f));
        var ghost = new GameObject("Ghost");
        var playback = Playback(record, ghost, false);
        playback.StartPlayback();
        Designer.Step(39);
        // Sample 39 is under way; the stop lands at the next step, before sample 40 is played.
        playback.StopPlayback();
        // Extra steps let the movement to sample 39 finish. The frame counter already names 40 as
        // the next one, and that is where the resume picks up.
        Designer.Step(3);
        Assert.False(playback.isPlaying);
        Assert.Equal(40, playback.currentFrame);
        Assert.Equal(39f, ghost.transform.position.X, 3);

        playback.ResumePlayback();
        // Sample 40 is played at once; 41 is next.
        Assert.Equal(41, playback.currentFrame);
        Designer.Step();
        Assert.Equal(41f, ghost.transform.position.X, 3);

        playback.StopPlayback();
        Designer.Step();
        // Removes what the resumed playback left running, so a moved object or a live tween below
        // could come only from the start at frame 500.
        Tweens.KillAll();
        ghost.transform.position = Vector3.Zero;
        playback.StartPlaybackFromFrame(500);
        Assert.False(playback.isPlaying);
        Designer.Step();
        Assert.Equal(Vector3.Zero, ghost.transform.position);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void StartsTwiceAndStopsWhenIdleSayWhatIsWrongAndARoutineCutOffBySwitchingOffBlocksNothing()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var record = new Data_TransformRecord();
        var hero = new GameObject("Hero");
        var recorder = Recorder(record, hero, false);
        var playback = Playback(record, new GameObject("Ghost"), false);

        // Stopping an idle recorder is silent, while stopping an idle playback logs an error.
        recorder.StopRecording();
        Assert.Empty(host.log.lines);
        playback.StopPlayback();
        Assert.Contains("No Playback Playing", host.log.errors);

        recorder.StartRecording();
        recorder.StartRecording();
        Assert.Contains("Already Recording", host.log.errors);
        // Gives the record some samples before playback is asked to start on it.
        Designer.Step(5);
        playback.StartPlayback();
        playback.StartPlayback();
        Assert.Contains("Playback Already Playing", host.log.errors);

        var errors = host.log.errors.Count;
        // Deactivating the objects cuts the running routines off before they can finish. If that
        // left them marked as running, the two starts below would log "Already Recording" and
        // "Playback Already Playing" and raise the error count.
        recorder.gameObject.SetActive(false);
        playback.gameObject.SetActive(false);
        recorder.gameObject.SetActive(true);
        playback.gameObject.SetActive(true);
        recorder.StartRecording();
        playback.StartPlayback();
        Assert.Equal(errors, host.log.errors.Count);
        Assert.True(recorder.isRecording);

        // Called during a recording: erasing ends it as well as emptying the record.
        recorder.EraseAllData();
        Assert.False(recorder.isRecording);
        Assert.Empty(record.transforms);
    }
}
