/*
 * Covers the no-ads flag, the hooks of VantaAds and the components that forward those hooks to
 * listeners, with no advert network behind them. A test stands in for an integration by assigning
 * a HideBanner hook that counts its calls, and the order of that assignment and the facade's
 * startup is what several tests vary. The hooks are static, so they are reset before and after
 * each test.
 */
using Vantaworks.Tests.services;

namespace Vantaworks.Tests.monetization;

public sealed class VantaAdsTests : IDisposable
{
    private readonly TestHost _host = new();
    private int _bannerHides;

    public VantaAdsTests()
    {
        Facades.Reset();
        _host.LoadEmptyScene();
    }

    public void Dispose()
    {
        Facades.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Assigns the hook instead of adding to it, so each hide counts once however often this is
    /// called.
    /// </summary>
    private void PlugIntegration() => VantaAds.HideBanner = () => _bannerHides++;

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void TheNoAdsFlagReadsOnlyAStoredOneAsOn(int? stored, bool expected)
    {
        // A null case writes nothing, which tests a key that is absent as opposed to one holding
        // 0.
        if (stored is int value) KeyValueStore.SetInt(VantaAds.SAVE_KEY, value);
        PlugIntegration();
        Facades.RunStartup(typeof(VantaAds));
        Assert.Equal(expected, VantaAds.hasNoAd());
        Assert.Equal(expected ? 1 : 0, _bannerHides);
    }

    [Fact]
    public void EnableNoAdsHidesTheBannerAndSurvivesARestart()
    {
        PlugIntegration();
        Facades.RunStartup(typeof(VantaAds));
        VantaAds.EnableNoAds();
        Assert.True(VantaAds.hasNoAd());
        // The key is spelled out here and not taken from SAVE_KEY, so changing the constant, which
        // would lose players' saved flags, fails the test.
        Assert.Equal(1, KeyValueStore.GetInt("no.ads"));
        Assert.Equal(1, _bannerHides);

        // A new process: the integration is up before the facade loads.
        VantaAds.ResetForTests();
        _bannerHides = 0;
        PlugIntegration();
        Facades.RunStartup(typeof(VantaAds));
        Assert.True(VantaAds.hasNoAd());
        Assert.Equal(1, _bannerHides);
        // Extra frames would expose a second hide left over for later.
        _host.Frame(2);
        Assert.Equal(1, _bannerHides);
    }

    [Fact]
    public void ABannerCreatedByAnIntegrationThatStartsAfterTheFacadeIsHiddenOnce()
    {
        KeyValueStore.SetInt("no.ads", 1);
        Facades.RunStartup(typeof(VantaAds));
        PlugIntegration();
        // No hook existed when the flag was loaded, so the hide has to wait for a later frame, and
        // must then happen once and not on each of the three.
        Assert.Equal(0, _bannerHides);
        _host.Frame(3);
        Assert.Equal(1, _bannerHides);
    }

    [Fact]
    public void RequestsWithoutAnIntegrationDoNothingAndCallsSetThePlacement()
    {
        var calls = Facades.Create<Behaviour_AdCalls>();
        // ShowInterstitial has no handler here; the placement must still be recorded and no error
        // logged.
        calls.ShowInterstitial("menu");
        Assert.Equal("menu", VantaAds.placementInterstitial);

        var shown = new List<string>();
        VantaAds.ShowRewarded = () => shown.Add("rewarded " + VantaAds.placementRewarded);
        calls.ShowRewarded("shop");
        Assert.Equal(["rewarded shop"], shown);
        Assert.Empty(_host.log.errors);
    }

    [Fact]
    public void RewardedEventsFollowTheFacadeWhileEnabledAndLoseWhatTheStoreReplaces()
    {
        var events = Facades.Create<Behaviour_RewardedEvents>();
        var seen = new List<string>();
        events.OnShowRewarded.AddListener(() => seen.Add("show"));
        events.OnEarnRewarded.AddListener(() => seen.Add("earn"));
        events.OnFailRewarded.AddListener(() => seen.Add("fail"));
        events.OnCloseRewarded.AddListener(() => seen.Add("close"));

        VantaAds.OnShowRewarded?.Invoke();
        VantaAds.OnEarnRewarded?.Invoke();
        VantaAds.OnFailRewarded?.Invoke();
        VantaAds.OnCloseRewarded?.Invoke();
        Assert.Equal(["show", "earn", "fail", "close"], seen);

        // The store replaces the two outcome hooks, then clears them.
        VantaAds.OnEarnRewarded = () => { };
        VantaAds.OnFailRewarded = null;
        seen.Clear();
        VantaAds.OnEarnRewarded?.Invoke();
        VantaAds.OnFailRewarded?.Invoke();
        Assert.Empty(seen);

        events.enabled = false;
        VantaAds.OnShowRewarded?.Invoke();
        Assert.Empty(seen);
        // Enabling subscribes again, which also brings back the earn hook that the assignment
        // above had removed.
        events.enabled = true;
        VantaAds.OnEarnRewarded?.Invoke();
        VantaAds.OnShowRewarded?.Invoke();
        Assert.Equal(["earn", "show"], seen);
    }

    [Fact]
    public void InterstitialEventsUnsubscribeWhenDisabled()
    {
        var events = Facades.Create<Behaviour_InterstitialEvents>();
        var count = 0;
        events.OnCloseInterstitial.AddListener(() => count++);
        VantaAds.OnCloseInterstitial?.Invoke();
        // Switches off the whole object and not just the component; the subscription must end in
        // this case too, leaving the count at one.
        events.gameObject.SetActive(false);
        VantaAds.OnCloseInterstitial?.Invoke();
        Assert.Equal(1, count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnStartNoAdsFiresAtTheEndOfItsStartFrameOnlyWithNoAds(bool noAds)
    {
        // The flag has to be set before the component starts, since it is looked at in the start
        // frame; the later frames show that the event does not repeat.
        if (noAds) VantaAds.EnableNoAds();
        var component = Facades.Create<Behaviour_OnStartNoAds>();
        var fired = 0;
        component.OnNoAds.AddListener(() => fired++);
        _host.Frame();
        Assert.Equal(noAds ? 1 : 0, fired);
        _host.Frame(3);
        Assert.Equal(noAds ? 1 : 0, fired);
    }
}
