/*
 * Runs the store's rewarded purchases and the interstitials against a simulated advert network
 * that fails, delays and calls back from pool threads. A seeded loop asks for adverts, closes them
 * early and, halfway through, turns adverts off. After every frame Settle compares the quantities
 * of waiting items with those noted by BuyRewarded. Once the remaining adverts have drained, the
 * test checks that notices arrived on the main thread, that no item stayed locked and that gains
 * match the adverts that paid out.
 */
using System.Collections.Concurrent;
using Vantaworks.Tests.services;
using static Vantaworks.Data_StoreSection.BuyMode;
using static Vantaworks.Data_StoreSection.UseMode;
using static Vantaworks.Tests.store.StoreKit;

namespace Vantaworks.Tests.monetization;

/// <summary>The simulated network at its worst: half the loads fail, latencies vary, notices come from many pool threads.</summary>
public sealed class AdFaultInjectionTests : IDisposable
{
    /// <summary>
    /// The seeds fix the random choices but not the timing, since latencies and pool threads run in
    /// real time. The final checks therefore use bounds and totals, not exact counts.
    /// </summary>
    private readonly TestHost _host = new(seed: 11);
    private readonly ConcurrentBag<string> _offMain = [];
    // Items waiting for their advert, with the quantity they had when it was asked for.
    private readonly Dictionary<Data_StoreItem, float> _pending = [];
    private readonly List<string> _outcome = [];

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
        // Only records the notice: an assertion failing here would be thrown on the calling thread
        // instead of in the test. That thread may be a pool thread, hence the concurrent bag.
        if (!MainThread.isMainThread) _offMain.Add(notice);
    }

    private void BuyRewarded(Manager_Store store, Data_StoreItem item)
    {
        // Read before buying, so that Settle can measure the gain from this value.
        var quantity = item.quantity;
        store.BuyItem(item);
        // An item that is still unlocked after BuyItem is waiting for no advert and is left out,
        // so fewer purchases may be settled than were asked for.
        if (!item.isUnlock) _pending[item] = quantity;
    }

    // An item is settled once its lock is gone: bought when it gained exactly one, failed when it gained none.
    private void Settle()
    {
        // Loops over a copy because settled items are removed on the way. With a noted quantity of
        // 3, a value of 4 counts as bought, 3 as failed, and 5 fails the test as a double reward.
        foreach (var (item, quantity) in _pending.ToArray())
        {
            if (!item.isUnlock) continue;
            _pending.Remove(item);
            var gained = item.quantity - quantity;
            Assert.True(gained is 0f or 1f, item._name + " gained " + gained + " from one advert");
            _outcome.Add(gained == 1f ? "bought" : "failed");
        }
    }

    [Fact]
    public void EverythingHappensOnTheMainThreadAndEveryRewardedItemEndsUnlocked()
    {
        var settings = new AdNetworkSettings { minLatency = 0f, maxLatency = 0.004f, fillRate = 0.5f, interstitialSeconds = 0.05f, rewardedSeconds = 0.08f };
        // Adverts close by themselves, so one the loop does not close early still ends and
        // releases its item.
        var network = new SimulatedAdNetwork(settings, seed: 5) { closeByItself = true };
        VantaAdmobSetup.network = network;
        Facades.RunStartup(typeof(VantaAds));
        Facades.RunStartup(typeof(VantaAdmobSetup));
        // OnEarnRewarded and OnFailRewarded get no check here, because both must be null at the
        // end and a listener of the test's own would keep them set.
        VantaAds.OnShowBanner += () => Check("show banner");
        VantaAds.OnFailBanner += () => Check("fail banner");
        VantaAds.OnShowInterstitial += () => Check("show interstitial");
        VantaAds.OnCloseInterstitial += () => Check("close interstitial");
        VantaAds.OnFailInterstitial += () => Check("fail interstitial");
        VantaAds.OnShowRewarded += () => Check("show rewarded");
        VantaAds.OnCloseRewarded += () => Check("close rewarded");
        // A consumable rewarded item is bought again and again; the hats only once each.
        var store = Store(
            Section("boosts", Consumable, Consume, Item("boost", currency: Currencies.Rewarded)),
            Section("hats", NonConsumable, Switch, Item("party", currency: Currencies.Rewarded), Item("crown", currency: Currencies.Rewarded)));
        store.OnBuyItemEvents.AddListener(() => Check("store bought"));
        store.OnFailBuyItemEvents.AddListener(() => Check("store failed"));
        Data_StoreItem[] rewarded = [store.GetItem("boost")!, store.GetItem("party")!, store.GetItem("crown")!];

        var random = new System.Random(3);
        var asked = 0;
        var noAdsAt = -1;
        const int frames = 2400;
        for (var frame = 0; frame < frames; frame++)
        {
            // Nine of the twelve values do nothing, so about 200 of the 2400 frames ask for a
            // rewarded item.
            switch (random.Next(12))
            {
                case 0: VantaAds.ShowInterstitial?.Invoke(); break;
                case 1: asked++; BuyRewarded(store, rewarded[random.Next(rewarded.Length)]); break;
                case 2: network.CloseShowing(); break; // the player closes early
            }
            if (frame == frames / 2)
            {
                VantaAds.EnableNoAds();
                // Taken after EnableNoAds returns, so the banner check at the end looks only at
                // calls made from then on.
                noAdsAt = network.calls.Count;
            }
            _host.Frame();
            // Must follow each frame: if an item could be bought twice between two calls, a
            // correct gain of 2 would look like a double reward.
            Settle();
            // Gives the pool threads real time to deliver their notices between frames.
            Thread.Sleep(1);
        }
        // Let the last adverts run out and their notices arrive.
        for (var i = 0; i < 200 && (_pending.Count > 0 || network.showing is not null || MainThread.pendingCount > 0); i++)
        {
            Thread.Sleep(2);
            _host.Frame();
            Settle();
        }

        Assert.Empty(_offMain);
        Assert.True(_outcome.Count > 20, $"only {_outcome.Count} of {asked} rewarded purchases reached an advert");
        Assert.Empty(_pending);
        Assert.All(rewarded, i => Assert.True(i.isUnlock, i._name + " stayed locked"));
        // A handler left behind by a finished purchase would react to the next advert and could
        // credit the wrong item.
        Assert.Null(VantaAds.OnEarnRewarded);
        Assert.Null(VantaAds.OnFailRewarded);
        // The quantities can be summed directly because the items start from zero, so the total
        // equals the number of adverts that paid out.
        Assert.Equal(_outcome.Count(o => o == "bought"), (int)rewarded.Sum(i => i.quantity));
        Assert.Contains("bought", _outcome);
        Assert.Contains("failed", _outcome);

        var calls = network.calls.ToArray();
        Assert.All(calls.Where(c => c.what.EndsWith(" create", StringComparison.Ordinal) || c.what.EndsWith(" load", StringComparison.Ordinal) || c.what.EndsWith(" show", StringComparison.Ordinal)),
            c => Assert.True(c.onMainThread, c.what + " ran off the main thread"));
        var noticeThreads = calls.Where(c => c.what.EndsWith("failed-to-load", StringComparison.Ordinal) || c.what.EndsWith("closed", StringComparison.Ordinal)).Select(c => c.threadId).Distinct().ToArray();
        // Guards the test itself: without notices from several threads, an empty _offMain would
        // prove little.
        Assert.True(noticeThreads.Length > 1, "notices came from a single thread");
        Assert.DoesNotContain(calls, c => c.what.EndsWith("failed-to-load", StringComparison.Ordinal) && c.onMainThread);

        Assert.Null(network.banner);
        Assert.Null(VantaAdmobSetup.bannerView);
        Assert.DoesNotContain(calls.Skip(noAdsAt), c => c.what == "Banner create");
        Assert.Empty(_host.log.errors);
    }
}
