/*
 * Checks how a sequence of tips advances over several scene starts, how long it stays silent once
 * finished, and how its progress is saved. The component's static clock is redirected to a field
 * that tests move by hand, and Dispose puts the real clock back. Start loads a scene holding one
 * tip component and returns the events it raised, while Dismiss acts on the component from the
 * latest Start. Progress passes from one scene to the next through KeyValueStore under the
 * component's key, so the order of starts, dismissals and clock changes decides the outcome.
 */
using Vantaworks.Tests.core;

namespace Vantaworks.Tests.motion;

public class GameTipTests : IDisposable
{
    private DateTime _now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The lambda reads the field on each call, so later assignments to _now reach the component at
    /// once. xUnit makes a new instance for each test case, so the clock begins at the same moment
    /// each time.
    /// </summary>
    public GameTipTests() => Behaviour_GameTip.now = () => _now;

    public void Dispose() => Behaviour_GameTip.now = static () => DateTime.Now;

    // One scene start: which tip events ran, and whether a dismissal happened silently.
    private static List<string> Start(TestHost host, string key = "Tips")
    {
        var seen = new List<string>();
        // The component is configured and the listeners are added inside the scene callback,
        // before the frames below run; a listener added after those frames would miss the event.
        host.LoadScene("Tutorial", _ =>
        {
            var tip = Designer.Spawn("Tips", t =>
            {
                var c = t.AddComponent<Behaviour_GameTip>().With("_daysUntilShow", 7);
                c.SAVE_KEY = key;
                c.OnGameTipsShowByAmount = [new SceneEvent(), new SceneEvent(), new SceneEvent()];
            }).GetComponent<Behaviour_GameTip>()!;
            for (var i = 0; i < tip.OnGameTipsShowByAmount.Length; i++)
            {
                // A lambda captures the loop variable itself, not its value. Without this copy
                // every listener would report the final value, "tip 3".
                var n = i;
                tip.OnGameTipsShowByAmount[i].AddListener(() => seen.Add("tip " + n));
            }
            _shown = tip;
            tip.OnGameTipPass.AddListener(() => seen.Add("pass"));
        });
        host.Frame(2);
        return seen;
    }

    /// <summary>
    /// Replaced by each Start, so dismissing after a start with another key would advance that
    /// other sequence.
    /// </summary>
    private static Behaviour_GameTip? _shown;

    private static void Dismiss() => _shown!.PassTips();

    [Fact]
    public void TipsComeOneAStartUntilDismissedThenSilentDismissalsUntilTheWaitingPeriodEnds()
    {
        using var host = new TestHost();
        Assert.Equal(["tip 0"], Start(host));
        Assert.Equal(["tip 0"], Start(host)); // not dismissed: shown again
        Dismiss();
        Assert.Equal(["tip 0"], Start(host, "Other")); // another sequence is independent
        Assert.Equal(["tip 1"], Start(host));
        Dismiss();
        Assert.Equal(["tip 2"], Start(host));
        Dismiss();
        Assert.Equal(["pass"], Start(host));

        _now = _now.AddDays(6);
        Assert.Equal(["pass"], Start(host)); // and the waiting period restarts from now
        // This is twelve days after the last dismissal but only six after the previous silent
        // start. Still being silent proves that the seven days are counted from the latest silent
        // start.
        _now = _now.AddDays(6);
        Assert.Equal(["pass"], Start(host));
        // Exactly seven days later counts as the period being over, and the sequence begins again
        // at its first tip.
        _now = _now.AddDays(7);
        Assert.Equal(["tip 0"], Start(host));
    }

    [Fact]
    public void ATimeWhoseLowHalfIsNegativeRoundTripsExactly()
    {
        using var host = new TestHost();
        // Low 32 bits with the top bit set.
        _now = new DateTime(0x08D9_0000_8000_0001L, DateTimeKind.Utc).ToLocalTime();
        host.LoadEmptyScene();
        var tip = new GameObject("Tips").AddComponent<Behaviour_GameTip>();
        tip.PassTips();
        // No key is set on this component, so its default prefix "GameTip" is the one to read
        // back.
        var low = KeyValueStore.GetInt("GameTip_lowBits");
        Assert.True(low < 0);
        var back = Behaviour_GameTip.DecodeTime(low, KeyValueStore.GetInt("GameTip_highBits"), "GameTip");
        Assert.Equal(_now.ToBinary(), back!.Value.ToBinary());
    }

    /// <summary>
    /// Each row spoils one value only. In the first, the halves join to 0x3FFFFFFFFFFFFFFF, more
    /// ticks than DateTime can hold, beside a usable amount of 2; in the second the time is valid
    /// and the amount is not.
    /// </summary>
    [Theory]
    [InlineData(-1, 0x3FFFFFFF, 2)]  // ticks past the last possible time
    [InlineData(0, 0, -4)]           // a negative amount
    public void BadSavedProgressWarnsAndReadsAsNothingSaved(int low, int high, int amount)
    {
        using var host = new TestHost();
        // Written before the start, under the key Start uses by default. An accepted amount of 2
        // would show "tip 2", so "tip 0" proves that the saved progress was set aside.
        KeyValueStore.SetInt("Tips_lowBits", low);
        KeyValueStore.SetInt("Tips_highBits", high);
        KeyValueStore.SetInt("Tips_amount", amount);
        Assert.Equal(["tip 0"], Start(host));
        Assert.Single(host.log.warnings);
    }
}
