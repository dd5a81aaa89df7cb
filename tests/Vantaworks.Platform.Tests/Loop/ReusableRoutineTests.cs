namespace Vantaworks.Platform.Tests.Loop;

public class ReusableRoutineTests
{
    private sealed class Runner : Behaviour;

    /// <summary>Counts its start and its end around one wait of a second.</summary>
    private sealed class Beat : ReusableRoutine
    {
        private readonly WaitForSeconds _wait = new(1f);
        public int starts;
        public int ends;

        protected override bool Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0)
            {
                starts++;
                wait = _wait;
                return true;
            }
            ends++;
            return false;
        }
    }

    [Fact]
    public void ARestartRunsFromTheTopOnTheSameHandleAndEndsARunStillUnderWay()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var runner = new GameObject("Runner").AddComponent<Runner>();
        var beat = new Beat();

        var first = runner.StartCoroutine(beat);
        host.Advance(1.5f);
        Assert.Equal((1, 1), (beat.starts, beat.ends));
        Assert.True(first.isDone);

        // Over and out of every wait list: the same handle serves the next run.
        host.Frame();
        var second = runner.StartCoroutine(beat);
        Assert.Same(first, second);
        Assert.False(second.isDone);

        // Started again half-way: that run ends there and never reaches its end; the handle goes on with the new one.
        host.Advance(0.5f);
        var third = runner.StartCoroutine(beat);
        Assert.Same(second, third);
        host.Advance(0.7f);
        Assert.Equal((3, 1), (beat.starts, beat.ends));
        host.Advance(0.5f);
        Assert.Equal((3, 2), (beat.starts, beat.ends));
        Assert.True(third.isDone);

        // Stopped by switching off, it starts cleanly again once back on.
        var fourth = runner.StartCoroutine(beat);
        runner.gameObject.SetActive(false);
        host.Frame();
        runner.gameObject.SetActive(true);
        runner.StartCoroutine(beat);
        host.Advance(1.5f);
        Assert.True(fourth.isDone);
        Assert.Equal((5, 3), (beat.starts, beat.ends));
    }
}
