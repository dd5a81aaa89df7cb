/*
 * Runs View_FrameRateLabel at 60 and then 30 frames per second and checks its text after
 * half-second intervals, including the reuse of an earlier string.
 */
namespace Vantaworks.Tests.ui;

public class FrameRateLabelTests
{
    [Fact]
    public void TheLabelShowsTheFramesPerSecondOfTheLastIntervalWithoutNewTextEachTime()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var text = new GameObject("Label").AddComponent<Text>();
        var label = new GameObject("FPS").AddComponent<View_FrameRateLabel>();
        SerializedFields.Find(typeof(View_FrameRateLabel), "_label")!.SetValue(label, text);

        // At 1/60 s a frame, 20 frames stop short of the half second and 10 more complete it.
        host.Frame(20);
        Assert.Equal("", text.text); // not yet half a second
        host.Frame(10);
        Assert.Equal("60 FPS", text.text);
        var shown = text.text;

        // Slower frames show a lower rate; coming back reuses the same text.
        for (var i = 0; i < 15; i++) Engine.Frame(1f / 30f);
        Assert.Equal("30 FPS", text.text);
        host.Frame(30);
        // Same compares references, so an equal but newly built string fails.
        Assert.Same(shown, text.text);
        Assert.Equal(60, label.framesPerSecond);
    }
}
