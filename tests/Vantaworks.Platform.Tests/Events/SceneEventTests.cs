/*
 * Pins down how a SceneEvent calls its listeners: bound calls, which name a method on a target, go
 * first, then those added in code in the order they joined. Listeners mostly append to a list, so
 * comparing it checks order and number of calls together. A raise works on the listeners present
 * at its start, and changes made meanwhile count from the next raise, even one nested inside.
 */
namespace Vantaworks.Platform.Tests.Events;

public class SceneEventTests
{
    /// <summary>
    /// Bound calls find these methods by name, one for each way to supply the argument: none, a
    /// fixed text, or the raised value.
    /// </summary>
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
        // The outer listener adds one more at each raise. The second raise calls the one added by
        // the first, so late is 1 and not 2.
        e.AddListener(() => e.AddListener(() => late++));
        e.Invoke();
        Assert.Equal(0, late);
        e.Invoke();
        Assert.Equal(1, late);
    }

    [Fact]
    public void ARaiseCallsTheListenersThereAtItsStartWhateverTheyDoMeanwhileAndTheNextSeesTheChanges()
    {
        var e = new SceneEvent<int>();
        var calls = new List<string>();
        Action<int> second = n => calls.Add("second " + n);
        Action<int> late = n => calls.Add("late " + n);
        // Declared before it is assigned because the lambda has to name its own variable to remove
        // itself.
        Action<int> first = null!;
        first = n =>
        {
            calls.Add("first " + n);
            // Confines the changes to the first raise, so that Invoke(4), after first has been
            // added again, just records its call.
            if (n != 1) return;
            e.RemoveListener(second);
            e.AddListener(late);
            e.RemoveListener(first);
            // A raise inside a raise sees the changes made so far.
            e.Invoke(2);
        };
        e.AddListener(first);
        e.AddListener(second);

        e.Invoke(1);
        // Raise 1 began with first and second. The nested raise 2 finds late alone, then raise 1
        // goes on to second although it has been removed.
        Assert.Equal(["first 1", "late 2", "second 1"], calls);
        calls.Clear();
        e.Invoke(3);
        Assert.Equal(["late 3"], calls);

        // The change made during the raise used a second list; changes go on working after it.
        e.AddListener(first);
        e.RemoveListener(late);
        calls.Clear();
        e.Invoke(4);
        Assert.Equal(["first 4"], calls);
    }

    [Fact]
    public void ACombinedListenerJoinsAsItsPartsAndLeavesAsTheLastRunOfThem()
    {
        var e = new SceneEvent();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        var ab = a + b;
        e.AddListener(a);
        e.AddListener(ab);
        e.AddListener(a);
        // Delegates compare by target and method, so this newly combined b + a matches the parts
        // in the list.
        e.RemoveListener(b + a); // a, a, b, a: the last run of b, a leaves
        e.Invoke();
        Assert.Equal(["a", "a"], calls);

        e.RemoveListener(ab); // a, a holds no run of a, b: nothing leaves
        e.RemoveListener(a);
        calls.Clear();
        e.Invoke();
        Assert.Equal(["a"], calls);

        e.RemoveAllListeners();
        calls.Clear();
        e.Invoke();
        Assert.Empty(calls);
    }

    [Fact]
    public void AListenerThatThrowsLeavesTheEventWorking()
    {
        var e = new SceneEvent();
        var calls = new List<string>();
        Action bad = () => throw new InvalidOperationException("boom");
        Action remover = null!;
        remover = () =>
        {
            calls.Add("remover");
            e.RemoveListener(remover);
        };
        e.AddListener(remover);
        e.AddListener(bad);
        // The exception reaches the caller of Invoke. The removal that remover made just before
        // must hold all the same, as the last raise shows.
        Assert.Throws<InvalidOperationException>(e.Invoke);
        Assert.Equal(["remover"], calls);

        e.RemoveListener(bad);
        Action good = () => calls.Add("good");
        e.AddListener(good);
        calls.Clear();
        e.Invoke();
        Assert.Equal(["good"], calls);
    }

    [Fact]
    public void ABoundCallOnADestroyedTargetIsSkipped()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var target = new GameObject("t").AddComponent<Target>();
        var e = new SceneEvent();
        e.AddBoundCall(new BoundCall(target, nameof(Target.Plain)));
        // Destroys at once, so the raise meets a dead target. The C# object lives on, which is why
        // its calls can still be read.
        EngineObject.DestroyImmediate(target.gameObject);
        e.Invoke();
        Assert.Empty(target.calls);
        Assert.Empty(host.log.lines);
    }
}
