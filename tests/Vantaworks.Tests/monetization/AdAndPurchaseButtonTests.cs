/*
 * Checks that the advert and purchase buttons turn a click into a request on the static VantaAds
 * and VantaIAP facades. Each test replaces a facade delegate with a recorder, runs a frame so the
 * component can start, and then clicks.
 */
using Vantaworks.Tests.services;

namespace Vantaworks.Tests.monetization;

public sealed class AdAndPurchaseButtonTests : IDisposable
{
    private readonly TestHost _host = new();

    public AdAndPurchaseButtonTests()
    {
        // Facade delegates and placements are static and outlive a test, so they are cleared both
        // before and after it.
        Facades.Reset();
        _host.LoadEmptyScene();
    }

    public void Dispose()
    {
        Facades.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// The Button is added after the component, so a test must run a frame before it clicks.
    /// </summary>
    private static Button WithButton<T>(params (string, object?)[] fields) where T : Component
    {
        var component = Facades.Create<T>(fields);
        return component.gameObject.AddComponent<Button>();
    }

    [Fact]
    public void ThePlacementOfTheLastInterstitialButtonToStartIsInForceForBoth()
    {
        var shown = new List<string>();
        // The placement is read at the moment of the click. Both buttons share that one static
        // value, so clicking "menu" still reports "pause".
        VantaAds.ShowInterstitial = () => shown.Add(VantaAds.placementInterstitial);
        var menu = WithButton<Behaviour_InterstitialButton>(("_placement", "menu"));
        WithButton<Behaviour_InterstitialButton>(("_placement", "pause"));
        _host.Frame();
        menu.Click();
        Assert.Equal(["pause"], shown);
    }

    [Fact]
    public void ARewardedButtonRaisesTheRequestOnEveryClick()
    {
        var count = 0;
        VantaAds.ShowRewarded = () => count++;
        var button = WithButton<Behaviour_RewardedButton>(("_placement", "double_coins"));
        _host.Frame();
        button.Click();
        button.Click();
        Assert.Equal(2, count);
        Assert.Equal("double_coins", VantaAds.placementRewarded);
    }

    [Fact]
    public void APurchaseButtonRequestsItsProduct()
    {
        var requested = new List<string>();
        VantaIAP.PurchaseAction = requested.Add;
        var button = WithButton<Behaviour_IAPButton>(("_iapID", "hard.currency.5"));
        _host.Frame();
        button.Click();
        // The component holds only the short id; the request must carry the full product id with
        // the application's prefix.
        Assert.Equal(["com.vantaworks.parrivo.hard.currency.5"], requested);
    }

    [Fact]
    public void AButtonComponentWithoutAButtonSaysSo()
    {
        Facades.Create<Behaviour_IAPButton>();
        _host.Frame();
        Assert.Contains("needs a Button", Assert.Single(_host.log.warnings), StringComparison.Ordinal);
    }
}
