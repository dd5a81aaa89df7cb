namespace Parrivo.Tests.arena;

public class PunchScaleTests
{
    [Fact]
    public void TheFirstHitAfterTheStartPunchesAsEveryLaterOneAndEachEndsOnTheRestScale()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var target = new GameObject("Target").transform;
        target.localScale = new Vector3(2f, 2f, 2f);
        var punch = new GameObject("Puncher").AddComponent<Behaviour_PRV_PunchScale>().With("_target", target).With("_duration", 0.5f);
        host.Frame(3);
        // Ready as it starts, still until a hit.
        Assert.Equal(new Vector3(2f, 2f, 2f), target.localScale);

        punch.Play();
        host.Frame(4);
        Assert.NotEqual(new Vector3(2f, 2f, 2f), target.localScale);
        // A hit under way ends on the rest scale and starts over from it.
        punch.Play();
        Assert.Equal(new Vector3(2f, 2f, 2f), target.localScale);
        host.Frame(4);
        Assert.NotEqual(new Vector3(2f, 2f, 2f), target.localScale);
        host.Advance(1f);
        Assert.Equal(new Vector3(2f, 2f, 2f), target.localScale);
        Assert.Empty(host.log.errors);
    }
}
