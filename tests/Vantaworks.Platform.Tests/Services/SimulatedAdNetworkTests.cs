/*
 * Drives the simulated ad network through loading, showing and closing adverts, and checks the
 * notices it raises and the objects it puts in the scene. By default, answers come from worker
 * threads, so tests use Settle to alternate short sleeps with frames until a condition holds. The
 * last test switches to the game clock, where two runs with the same seed must give the same
 * notices at the same frames. Notices are collected in order, because their order is part of what
 * is checked.
 */
using System.Globalization;

namespace Vantaworks.Platform.Tests.Services;

public sealed class SimulatedAdNetworkTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// No latency and a fill rate of 1 let loads succeed without a real wait. The countdowns of 1
    /// and 2 seconds are what the Advance calls below are measured against.
    /// </summary>
    private readonly SimulatedAdNetwork _network = new(new AdNetworkSettings { minLatency = 0f, maxLatency = 0f, fillRate = 1f, interstitialSeconds = 1f, rewardedSeconds = 2f }, seed: 1);
    private readonly List<string> _notices = [];

    public SimulatedAdNetworkTests() => _host.LoadEmptyScene();

    public void Dispose() => _host.Dispose();

    private static GameObject? advert => GameObject.Find("SimulatedAdvert");

    private static Button closeButton => advert!.GetComponentsInChildren<Button>().Single(b => b.name == "Close");

    private static string countdown => advert!.GetComponentsInChildren<Text>().Single(t => t.name == "Countdown").text;

    /// <summary>
    /// Subscribes before loading so that no notice is missed, and returns only once the advert is
    /// ready to show. Only rewarded adverts can add an earned notice.
    /// </summary>
    private void Loaded(IFullScreenAd ad)
    {
        ad.OnAdOpening += () => _notices.Add("opening");
        ad.OnAdClosed += () => _notices.Add("closed");
        if (ad is IRewardedAd rewarded) rewarded.OnUserEarnedReward += () => _notices.Add("earned");
        ad.LoadAd(AdRequest.Build());
        Settle(() => ad.IsLoaded());
    }

    // Notices come from pool threads; wait for them a little, as a frame would.
    private void Settle(Func<bool> done)
    {
        // Gives up after 500 rounds, each at least a millisecond of sleep and one frame; the
        // assertion after the loop then fails the test instead of hanging it.
        for (var i = 0; i < 500 && !done(); i++)
        {
            Thread.Sleep(1);
            _host.Frame();
        }
        Assert.True(done());
    }

    [Fact]
    public void AnInterstitialCountsDownThenCanBeClosed()
    {
        var ad = _network.CreateInterstitial("unit");
        Loaded(ad);
        ad.Show();
        Settle(() => _notices.Contains("opening"));
        Assert.Equal("Close in 1 s", countdown);
        Assert.False(closeButton.interactable);
        Assert.True(advert!.GetComponentsInChildren<Image>().Single(i => i.name == "Backdrop").raycastTarget);
        Assert.True(Input.movementBlocked);
        // 1.1 seconds passes the 1 second countdown, which is what makes the close button usable.
        _host.Advance(1.1f);
        Assert.True(closeButton.interactable);
        closeButton.Click();
        _host.Frame();
        Assert.Null(advert);
        Assert.False(Input.movementBlocked);
        Settle(() => _notices.Contains("closed"));
        Assert.Equal(["opening", "closed"], _notices);
    }

    [Theory]
    [InlineData(2.2f, new[] { "opening", "earned", "closed" })]
    [InlineData(1.0f, new[] { "opening", "closed" })]
    public void ARewardedAdvertPaysOnlyAtTheEndOfItsCountdown(float watched, string[] expected)
    {
        var ad = _network.CreateRewarded("unit");
        Loaded(ad);
        ad.Show();
        _host.Advance(watched);
        closeButton.Click();
        Settle(() => _notices.Contains("closed"));
        Assert.Equal(expected, _notices);
        ad.Show();
        Assert.Null(advert); // one viewing per advert object
    }

    [Fact]
    public void ABannerSitsAtTheBottomAtItsSizeUntilHidden()
    {
        var banner = _network.CreateBanner("unit", AdSize.IABBanner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.Build());
        Settle(() => _network.banner is not null);
        var rect = GameObject.Find("SimulatedBanner")!.GetComponentsInChildren<Image>().Single(i => i.name == "Banner").rectTransform;
        // An anchor and pivot of 0 on the vertical axis tie the banner's lower edge to the bottom
        // of its parent.
        Assert.Equal((0f, 0f), (rect.anchorMin.Y, rect.pivot.Y));
        // Compares the proportions, 468 by 60 or 7.8 to 1, so the check holds at whatever scale
        // the banner is drawn.
        Assert.Equal(468f / 60f, rect.sizeDelta.X / rect.sizeDelta.Y, 3);
        float BottomOnScreen() => RectTransformUtility.LocalPointToScreenPoint(rect, new Vector2(0f, rect.rect.yMin)).Y;
        Assert.Equal(0f, BottomOnScreen(), 2);
        // A notched phone: the banner stands on the home bar's inset, as the ad network places it.
        Screen.safeArea = new Rect(10f, 34f, Screen.width - 20f, Screen.height - 88f);
        // The banner needs a frame to take up the new safe area before its edge is measured again.
        _host.Frame();
        Assert.Equal(34f, BottomOnScreen(), 2);
        // The safe area is static state, so it is put back before other tests rely on it.
        Screen.ResetSafeArea();
        banner.Hide();
        banner.Destroy();
        _host.Frame();
        Assert.Null(GameObject.Find("SimulatedBanner"));
        Assert.Contains(_network.calls, c => c.what == "Banner destroy" && c.onMainThread);
    }

    [Fact]
    public void WithoutFillEveryLoadFailsOnAWorkerThread()
    {
        var empty = new SimulatedAdNetwork(new AdNetworkSettings { minLatency = 0f, maxLatency = 0f, fillRate = 0f }, seed: 1);
        var ad = empty.CreateInterstitial("unit");
        var failed = 0;
        // The handler runs on a worker thread while Settle polls from the test thread, hence the
        // interlocked write and the volatile read.
        ad.OnAdFailedToLoad += _ => Interlocked.Increment(ref failed);
        ad.LoadAd(AdRequest.Build());
        Settle(() => Volatile.Read(ref failed) == 1);
        Assert.False(ad.IsLoaded());
        Assert.False(empty.calls.Single(c => c.what == "Interstitial failed-to-load").onMainThread);
        Assert.Contains("Fill rate: 0", empty.Describe(), StringComparison.Ordinal);
    }

    // Bot runs must repeat: on the game clock every answer comes on the main thread, a fixed number of frames after its call.
    private List<string> PlayOnTheGameClock()
    {
        // Half the loads are filled, so with this seed a run has both failures and full showings.
        // Adverts close by themselves because nothing clicks here.
        var network = new SimulatedAdNetwork(new AdNetworkSettings { minLatency = 0.3f, maxLatency = 1.2f, fillRate = 0.5f, interstitialSeconds = 0.5f }, seed: 4) { onGameClock = true, closeByItself = true };
        var heard = new List<string>();
        // Frames are noted relative to this start; absolute counts would differ between the two
        // runs.
        var start = Time.frameCount;
        void Hear(string what) => heard.Add($"{Time.frameCount - start} {what}{(MainThread.isMainThread ? "" : " off the main thread")}");
        var ads = new List<IFullScreenAd>();
        for (var i = 0; i < 8; i++)
        {
            var ad = network.CreateInterstitial("unit");
            // The lambdas would share the loop variable and report its final value, so each advert
            // gets its own copy.
            var n = i;
            ad.OnAdFailedToLoad += _ => Hear($"{n} no fill");
            ad.OnAdFailedToShow += _ => Hear($"{n} cannot show");
            ad.OnAdOpening += () => Hear($"{n} opening");
            ad.OnAdClosed += () => Hear($"{n} closed");
            ad.LoadAd(AdRequest.Build());
            // Asked too early: the refusal waits behind the load's answer, as on the pool threads.
            if (n == 0) ad.Show();
            ads.Add(ad);
        }
        // At 60 frames a second the longest latency, 1.2 s, is 72 frames, so 80 leaves room for
        // all the loads to be answered.
        _host.Frame(80);
        foreach (var ad in ads)
        {
            if (!ad.IsLoaded()) continue;
            ad.Show();
            // Covers the half second countdown, 30 frames, and the closing before the next advert
            // is shown.
            _host.Frame(40);
        }
        return heard;
    }

    [Fact]
    public void OnTheGameClockEveryRunHearsTheSameAnswersAtTheSameFrames()
    {
        var first = PlayOnTheGameClock();
        var second = PlayOnTheGameClock();
        Assert.Equal(first, second);
        Assert.DoesNotContain(first, h => h.EndsWith("off the main thread", StringComparison.Ordinal));
        // This and the next check make sure the runs being compared contain both outcomes, since
        // two empty lists would be equal too.
        Assert.Contains(first, h => h.EndsWith("no fill", StringComparison.Ordinal));
        Assert.Contains(first, h => h.EndsWith("closed", StringComparison.Ordinal));
        // Nothing answers before the shortest latency (0.3 s, 18 frames), the early refusal included.
        Assert.Contains(first, h => h.EndsWith("0 cannot show", StringComparison.Ordinal));
        Assert.All(first, h => Assert.True(int.Parse(h.Split(' ')[0], CultureInfo.InvariantCulture) >= 18, h));
    }
}
