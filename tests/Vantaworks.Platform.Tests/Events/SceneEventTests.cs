namespace Vantaworks.Platform.Tests.Events;

public class SceneEventTests
{
    private sealed class Target : Behaviour
    {
        public readonly List<string> calls = new();

        public void Plain() => calls.Add("plain");

        public void WithText(string text) => calls.Add("text " + text);

        public void WithNumber(int n) => calls.Add("number " + n);
    }

    [Fact]
    public void BoundListenersRunFirstAndOnlyTheyCount()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var target = new GameObject("t").AddComponent<Target>();
        var e = new SceneEvent<int>();
        e.AddBoundCall(new BoundCall(target, nameof(Target.Plain)));
        e.AddBoundCall(new BoundCall(target, nameof(Target.WithText), BoundArgument.Fixed, "hi"));
        e.AddBoundCall(new BoundCall(target, nameof(Target.WithNumber), BoundArgument.Dynamic));
        e.AddListener(n => target.calls.Add("code " + n));
        Assert.Equal(3, e.GetPersistentEventCount());

        e.Invoke(7);
        Assert.Equal(["plain", "text hi", "number 7", "code 7"], target.calls);
    }

    [Fact]
    public void AListenerAddedDuringARaiseIsCalledFromTheNextRaise()
    {
        var e = new SceneEvent();
        var late = 0;
        e.AddListener(() => e.AddListener(() => late++));
        e.Invoke();
        Assert.Equal(0, late);
        e.Invoke();
        Assert.Equal(1, late);
    }

    [Fact]
    public void ABoundCallOnADestroyedTargetIsSkipped()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var target = new GameObject("t").AddComponent<Target>();
        var e = new SceneEvent();
        e.AddBoundCall(new BoundCall(target, nameof(Target.Plain)));
        EngineObject.DestroyImmediate(target.gameObject);
        e.Invoke();
        Assert.Empty(target.calls);
        Assert.Empty(host.log.lines);
    }
}
