/*
 * Drives the AdMob integration with a scripted network, so each test decides when an advert is
 * loaded, watched or refused. Start runs the integration and records the rewarded and
 * failed-interstitial notices of VantaAds in _notices. Network callbacks are raised on a separate
 * thread, and their effects are expected only after the host has run a frame. The static facades
 * are reset before and after each test, because the integration and VantaAds keep their state
 * there.
 */
using Vantaworks.Tests.debug;
using Vantaworks.Tests.services;
using static Vantaworks.Data_StoreSection.BuyMode;
using static Vantaworks.Data_StoreSection.UseMode;
using static Vantaworks.Tests.store.StoreKit;

namespace Vantaworks.Tests.monetization;

public sealed class VantaAdmobSetupTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ScriptedAdNetwork _network = new();
    private readonly List<string> _notices = [];
    /// <summary>
    /// Set only by the test that supplies its own ids; it stays null elsewhere, so Dispose checks
    /// for it.
    /// </summary>
    private ContentFolder? _content;

    public VantaAdmobSetupTests()
    {
        Facades.Reset();
        _host.LoadEmptyScene();
        // Must be in place before Start, which runs the startup that creates the adverts on this
        // network.
        VantaAdmobSetup.network = _network;
    }

    public void Dispose()
    {
        Facades.Reset();
        _content?.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Kept out of the constructor so that a test can first add content or a stored no-ads flag, or
    /// leave the integration unstarted.
    /// </summary>
    private void Start()
    {
        Facades.RunStartup(typeof(VantaAdmobSetup));
        VantaAds.OnShowRewarded += () => _notices.Add("show");
        VantaAds.OnEarnRewarded += () => _notices.Add("earn");
        VantaAds.OnFailRewarded += () => _notices.Add("fail");
        VantaAds.OnCloseRewarded += () => _notices.Add("close");
        VantaAds.OnFailInterstitial += () => _notices.Add("fail interstitial");
    }

    // Notices come on a network thread; they count only once the main thread has had its turn.
    private void OnWorker(Action notice)
    {
        OnThread(notice);
        // The thread has already been joined, so an empty list here shows that the notice is
        // waiting for the main thread, not that it is late. The list must be empty when OnWorker
        // is called.
        Assert.Empty(_notices);
        _host.Frame();
    }

    private static void OnThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void WithoutIdsTheNetworksTestUnitsAreUsedAndEveryStepIsDone()
    {
        Start();
        Assert.Equal([AdKind.Banner, AdKind.Interstitial, AdKind.Rewarded], _network.adverts.Select(a => a.kind));
        Assert.Equal(
            ["ca-app-pub-3940256099942544/6300978111", "ca-app-pub-3940256099942544/1033173712", "ca-app-pub-3940256099942544/5224354917"],
            _network.adverts.Select(a => a.adUnitId));
        Assert.Equal(["ca-app-pub-3940256099942544/2934735716", "ca-app-pub-3940256099942544/4411468910", "ca-app-pub-3940256099942544/1712485313"],
            [VantaAdmobSetup.iosBannerId, VantaAdmobSetup.iosInterstitialId, VantaAdmobSetup.iosRewardedId]);
        // One load per advert: startup asks for each format once and does not retry on its own.
        Assert.All(_network.adverts, a => Assert.Equal(1, a.loads));
        Assert.Equal((AdSize.IABBanner, AdPosition.Bottom), (_network.banners[0].size, _network.banners[0].position));
        Assert.Equal((468, 60), (AdSize.IABBanner.width, AdSize.IABBanner.height));
        Assert.True(_network.iosPauseWhileAdvert);
        Assert.NotNull(VantaAds.ShowInterstitial);
        Assert.NotNull(VantaAds.ShowRewarded);
        Assert.NotNull(VantaAds.HideBanner);

        // The scripted network keeps the completion callback, and the test calls it with one ready
        // and one unready adapter to reach both log messages.
        _network.initializeCompletion!(new AdNetworkStatus(new Dictionary<string, AdapterState> { ["A"] = AdapterState.Ready, ["B"] = AdapterState.NotReady }));
        _host.Frame();
        Assert.Contains("Adapter: A is initialized.", _host.log.infos);
        Assert.Contains("Adapter: B not ready.", _host.log.infos);
    }

    [Fact]
    public void AnEmptyIdInTheAssetFallsBackToItsTestUnitAlone()
    {
        // Only the interstitial id is blank, so the fallback has to be chosen per id: the banner
        // and rewarded ids from the asset must stay.
        _content = new ContentFolder(("resources/Vantaworks/AdmobIds.yaml",
            "type: Data_AdmobIds\n_androidBannerId: ca-app-pub-1111/banner\n_androidInterstitialId: \"\"\n_androidRewardedId: ca-app-pub-1111/rewarded\n"));
        Start();
        Assert.Equal(["ca-app-pub-1111/banner", "ca-app-pub-3940256099942544/1033173712", "ca-app-pub-1111/rewarded"], _network.adverts.Select(a => a.adUnitId));
    }

    /// <summary>
    /// A fail notice comes in both rows, even after the reward was earned; the earn notice is what
    /// tells a fully watched advert from one closed early.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "show", "earn", "fail", "close" })]
    [InlineData(false, new[] { "show", "fail", "close" })]
    public void ARewardedAdvertReportsInOrderAndANewOneLoads(bool toTheEnd, string[] expected)
    {
        Start();
        var ad = _network.Latest(AdKind.Rewarded)!;
        // Marks the advert as ready by hand; otherwise the request would end in the failure for an
        // advert that is not loaded.
        ad.loaded = true;
        VantaAds.ShowRewarded!();
        Assert.Equal(1, ad.shows);
        OnWorker(() => ad.Watch(toTheEnd));
        Assert.Equal(expected, _notices);
        // One rewarded advert comes from startup and the second replaces the one just shown,
        // having asked for its own load once.
        Assert.Equal(2, _network.Count(AdKind.Rewarded));
        Assert.Equal(1, _network.Latest(AdKind.Rewarded)!.loads);
    }

    /// <summary>
    /// The unlock is asserted in both rows, so the quantity and the store event are what separate a
    /// reward from a failure.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, new[] { "bought" })]
    [InlineData(false, 0f, new[] { "failed" })]
    public void AStoreItemBoughtWithARewardedAdvertCountsOneRewardOrFails(bool toTheEnd, float quantity, string[] outcome)
    {
        Start();
        var store = Store(Section("hats", NonConsumable, Switch, Item("party", currency: Currencies.Rewarded)));
        var events = new List<string>();
        store.OnBuyItemEvents.AddListener(() => events.Add("bought"));
        store.OnFailBuyItemEvents.AddListener(() => events.Add("failed"));
        var party = store.GetItem("party")!;
        var ad = _network.Latest(AdKind.Rewarded)!;
        ad.loaded = true;

        // Buying shows the rewarded advert; the item must stay locked until the network has
        // reported back and a frame has run.
        store.BuyItem(party);
        Assert.False(party.isUnlock);
        OnThread(() => ad.Watch(toTheEnd));
        _host.Frame(3);

        Assert.True(party.isUnlock);
        Assert.Equal(quantity, party.quantity);
        Assert.Equal(outcome, events);
        // Counting the log line catches a reward that is handed out twice for a single viewing.
        Assert.Equal(toTheEnd ? 1 : 0, _host.log.infos.Count(l => l == "Buy party sucess."));
        // The closing failure after the reward found the hooks already cleared.
        Assert.Null(VantaAds.OnEarnRewarded);
        Assert.Null(VantaAds.OnFailRewarded);
    }

    [Fact]
    public void ARewardedRequestWithNothingLoadedFailsOnTheNextTurn()
    {
        Start();
        VantaAds.ShowRewarded!();
        Assert.Equal(0, _network.Latest(AdKind.Rewarded)!.shows);
        // The failure is not raised inside the call but on the next frame, and the five further
        // frames show that it is not repeated.
        Assert.Empty(_notices);
        _host.Frame();
        Assert.Equal(["fail"], _notices);
        _host.Frame(5);
        Assert.Single(_notices);
    }

    [Fact]
    public void RequestsBeforeTheAdvertsExistWriteTheirErrors()
    {
        // Start is not called here, so no advert has been created and both requests take their
        // null branch.
        VantaAdmobSetup.ShowInterstitial();
        VantaAdmobSetup.ShowRewarded();
        Assert.Equal(["INTERSTITIAL AD == NULL", "REWARDED AD == NULL"], _host.log.errors);
    }

    [Fact]
    public void WithNoAdsALoadedInterstitialStaysHiddenWhileARewardedOneShows()
    {
        Start();
        VantaAds.EnableNoAds();
        var interstitial = _network.Latest(AdKind.Interstitial)!;
        var rewarded = _network.Latest(AdKind.Rewarded)!;
        // Both are loaded, so the no-ads flag is the only reason for the interstitial to stay
        // hidden.
        interstitial.loaded = rewarded.loaded = true;
        VantaAds.ShowInterstitial!();
        VantaAds.ShowRewarded!();
        Assert.Equal((0, 1), (interstitial.shows, rewarded.shows));
        Assert.True(_network.Latest(AdKind.Banner)!.destroyed);
    }

    [Fact]
    public void AFailedInterstitialLoadFailsOnceAndLoadsOneNew()
    {
        Start();
        OnWorker(() => _network.Latest(AdKind.Interstitial)!.FinishLoad(false));
        Assert.Equal(["fail interstitial"], _notices);
        // The failed advert plus one replacement makes two. The replacement's load is left
        // unfinished, so the count must hold at two over the next frames; a third would mean that
        // one failure queues several reloads.
        Assert.Equal(2, _network.Count(AdKind.Interstitial));
        _host.Frame(3);
        Assert.Equal(2, _network.Count(AdKind.Interstitial));
        Assert.Equal(1, _network.Latest(AdKind.Interstitial)!.loads);
    }

    [Fact]
    public void ABannerReloadQueuedBeforeTheBannerIsHiddenMakesNoNewBanner()
    {
        Start();
        // Uses OnThread and not OnWorker, because OnWorker runs a frame and would let the queued
        // reload go through before no-ads is enabled.
        OnThread(() => _network.Latest(AdKind.Banner)!.FinishLoad(false));
        VantaAds.EnableNoAds();
        _host.Frame(3);
        // The queued reload runs in these frames and has to notice that the banner is no longer
        // wanted; a count of two would mean an advert shown to a player who paid for none.
        Assert.Equal(1, _network.Count(AdKind.Banner));
        Assert.Null(VantaAdmobSetup.bannerView);
    }

    [Fact]
    public void AnIntegrationStartingAfterNoAdsWasLoadedMakesNoBanner()
    {
        // The order matters: the flag is stored, VantaAds loads it, and only then does the
        // integration start. It must skip the banner from the outset, while the interstitial is
        // still created.
        KeyValueStore.SetInt(VantaAds.SAVE_KEY, 1);
        Facades.RunStartup(typeof(VantaAds));
        Start();
        _host.Frame();
        Assert.Equal(0, _network.Count(AdKind.Banner));
        Assert.Equal(1, _network.Count(AdKind.Interstitial));
    }

    [Fact]
    public void TheMediationToolShowsTheSimulatedNetworksAdaptersAndFillRate()
    {
        // Replaces the scripted network from the constructor before startup; the fill rate of 0.5
        // appears in the panel as 50.
        VantaAdmobSetup.network = new SimulatedAdNetwork(new AdNetworkSettings { fillRate = 0.5f }, seed: 1);
        Facades.RunStartup(typeof(VantaAdmobSetup));
        Behaviour_DefaultDebuggerOptions.mediationToolOpener!();
        // Opened a second time to check that the panel can still be found and filled after a
        // repeated call.
        Behaviour_DefaultDebuggerOptions.mediationToolOpener!();
        var panel = GameObject.Find(AdNetworkStatusPanel.ObjectName)!.GetComponent<AdNetworkStatusPanel>()!;
        Assert.Contains("SimulatedExchange", panel.status, StringComparison.Ordinal);
        Assert.Contains("SimulatedBidding", panel.status, StringComparison.Ordinal);
        Assert.Contains("Fill rate: 50", panel.status, StringComparison.Ordinal);
        Assert.Contains("Loaded:", panel.status, StringComparison.Ordinal);
    }
}
