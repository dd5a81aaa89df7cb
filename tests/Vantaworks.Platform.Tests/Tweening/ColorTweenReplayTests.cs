namespace Vantaworks.Platform.Tests.Tweening;

public class ColorTweenReplayTests
{
    private sealed class Swatch : IColorTweenTarget
    {
        public Color color { get; set; }
    }

    [Fact]
    public void ReplayFadesLikeANewTweenFromTheCurrentColourWithoutGarbage()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var swatch = new Swatch { color = new Color(1f, 0f, 0f, 1f) };
        var replay = new ColorTweenReplay();
        var first = replay.Color(swatch, new Color(0f, 0f, 1f, 1f), 0.5f);
        host.Frame(30);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), swatch.color);

        // Halfway through a second run towards green, a third towards white starts from where the colour is.
        replay.Color(swatch, new Color(0f, 1f, 0f, 1f), 0.5f);
        host.Frame(15);
        var halfway = swatch.color;
        Assert.InRange(halfway.g, 0.01f, 0.99f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var third = replay.Color(swatch, Color.white, 0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, third);
        host.Frame();
        Assert.True(swatch.color.r > halfway.r && swatch.color.r < 1f);
        host.Frame(29);
        Assert.Equal(Color.white, swatch.color);
        Assert.False(third.isActive);

        // Alpha only keeps the colour channels; another kind or duration is a tween of its own.
        swatch.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var fade = replay.Alpha(swatch, 0f, 0.5f);
        Assert.NotSame(first, fade);
        host.Frame(30);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), swatch.color);
        Assert.NotSame(fade, replay.Alpha(swatch, 1f, 0.25f));
    }
}
