using System.Collections.Concurrent;
using Vantaworks.Tests.services;

namespace Vantaworks.Tests.monetization;

/// <summary>The simulated network at its worst: half the loads fail, latencies vary, notices come from many pool threads.</summary>
public sealed class AdFaultInjectionTests : IDisposable
{
    private readonly TestHost _host = new(seed: 11);
    private readonly ConcurrentBag<string> _offMain = [];
    private readonly HashSet<int> _locked = [];
    private readonly Dictionary<int, string> _outcome = [];

    public AdFaultInjectionTests()
    {
        Facades.Reset();
        _host.LoadEmptyScene();
    }

    public void Dispose()
    {
        Facades.Reset();
        _host.Dispose();
    }

    private void Check(string notice)
    {
        if (!MainThread.isMainThread) _offMain.Add(notice);
    }

    // A rewarded item as a store sells it: locked until the first of reward or failure, hooks replaced then cleared.
    private void BuyRewarded(int item)
    {
        _locked.Add(item);
        VantaAds.OnEarnRewarded = () => Settle(item, "bought");
        VantaAds.OnFailRewarded = () => Settle(item, "failed");
        VantaAds.ShowRewarded?.Invoke();
    }

    private void Settle(int item, string outcome)
    {
        Check("rewarded outcome");
        VantaAds.OnEarnRewarded = null;
        VantaAds.OnFailRewarded = null;
        _locked.Remove(item);
        _outcome[item] = outcome;
    }

    [Fact]
    public void EverythingHappensOnTheMainThreadAndEveryRewardedItemEndsUnlocked()
    {
        var settings = new AdNetworkSettings { minLatency = 0f, maxLatency = 0.004f, fillRate = 0.5f, interstitialSeconds = 0.05f, rewardedSeconds = 0.08f };
        var network = new SimulatedAdNetwork(settings, seed: 5) { closeByItself = true };
        VantaAdmobSetup.network = network;
        Facades.RunStartup(typeof(VantaAds));
        Facades.RunStartup(typeof(VantaAdmobSetup));
        VantaAds.OnShowBanner += () => Check("show banner");
        VantaAds.OnFailBanner += () => Check("fail banner");
        VantaAds.OnShowInterstitial += () => Check("show interstitial");
        VantaAds.OnCloseInterstitial += () => Check("close interstitial");
        VantaAds.OnFailInterstitial += () => Check("fail interstitial");
        VantaAds.OnShowRewarded += () => Check("show rewarded");
        VantaAds.OnCloseRewarded += () => Check("close rewarded");

        var random = new System.Random(3);
        var item = 0;
        var noAdsAt = -1;
        const int frames = 2400;
        for (var frame = 0; frame < frames; frame++)
        {
            switch (random.Next(12))
            {
                case 0: VantaAds.ShowInterstitial?.Invoke(); break;
                case 1 when _locked.Count == 0: BuyRewarded(item++); break;
                case 2: network.CloseShowing(); break; // the player closes early
            }
            if (frame == frames / 2)
            {
                VantaAds.EnableNoAds();
                noAdsAt = network.calls.Count;
            }
            _host.Frame();
            Thread.Sleep(1);
        }
        // Let the last adverts run out and their notices arrive.
        for (var i = 0; i < 200 && (_locked.Count > 0 || network.showing is not null || MainThread.pendingCount > 0); i++)
        {
            Thread.Sleep(2);
            _host.Frame();
        }

        Assert.Empty(_offMain);
        Assert.True(item > 20, $"only {item} rewarded purchases were tried");
        Assert.Empty(_locked);
        Assert.Contains("bought", _outcome.Values);
        Assert.Contains("failed", _outcome.Values);

        var calls = network.calls.ToArray();
        Assert.All(calls.Where(c => c.what.EndsWith(" create", StringComparison.Ordinal) || c.what.EndsWith(" load", StringComparison.Ordinal) || c.what.EndsWith(" show", StringComparison.Ordinal)),
            c => Assert.True(c.onMainThread, c.what + " ran off the main thread"));
        var noticeThreads = calls.Where(c => c.what.EndsWith("failed-to-load", StringComparison.Ordinal) || c.what.EndsWith("closed", StringComparison.Ordinal)).Select(c => c.threadId).Distinct().ToArray();
        Assert.True(noticeThreads.Length > 1, "notices came from a single thread");
        Assert.DoesNotContain(calls, c => c.what.EndsWith("failed-to-load", StringComparison.Ordinal) && c.onMainThread);

        Assert.Null(network.banner);
        Assert.Null(VantaAdmobSetup.bannerView);
        Assert.DoesNotContain(calls.Skip(noAdsAt), c => c.what == "Banner create");
        Assert.Empty(_host.log.errors);
    }
}
