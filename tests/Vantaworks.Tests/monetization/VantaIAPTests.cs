/*
 * Pins down the product catalogue, what each pack delivers, and how purchase requests and results
 * travel through the static VantaIAP hooks to listeners. Most tests call a product's action or
 * raise a hook directly, so no store is involved. Callers ask with a short id, while the hooks
 * carry the full id with the application prefix. The facades are reset around each test because
 * the hooks are shared by the whole process.
 */
using Vantaworks.Tests.services;

namespace Vantaworks.Tests.monetization;

public sealed class VantaIAPTests : IDisposable
{
    private const string App = "com.vantaworks.parrivo";
    private readonly TestHost _host = new();

    public VantaIAPTests()
    {
        Facades.Reset();
        _host.LoadEmptyScene();
    }

    public void Dispose()
    {
        Facades.Reset();
        _host.Dispose();
    }

    [Fact]
    public void TheCatalogueInterleavesSixSoftAndSixHardPacksAfterNoAds()
    {
        string[] expected =
        [
            App + ".no.ads",
            App + ".soft.currency.1", App + ".hard.currency.1",
            App + ".soft.currency.2", App + ".hard.currency.2",
            App + ".soft.currency.3", App + ".hard.currency.3",
            App + ".soft.currency.4", App + ".hard.currency.4",
            App + ".soft.currency.5", App + ".hard.currency.5",
            App + ".soft.currency.6", App + ".hard.currency.6",
        ];
        Assert.Equal(expected, VantaIAP.products.Select(p => p.id));
        // No-ads must stay first: the next check skips exactly one entry and expects the twelve
        // that follow to be consumable.
        Assert.Equal(IAPProductType.NonConsumable, VantaIAP.products[0].type);
        Assert.All(VantaIAP.products.Skip(1), p => Assert.Equal(IAPProductType.Consumable, p.type));
    }

    [Theory]
    [InlineData("soft.currency.4", 12000f, 0f)]
    [InlineData("hard.currency.6", 0f, 750f)]
    [InlineData("soft.currency.1", 1000f, 0f)]
    [InlineData("hard.currency.3", 0f, 55f)]
    public void APackAddsItsAmountToTheManagerAndSavesIt(string shortId, float coins, float gems)
    {
        var manager = new GameObject("game").AddComponent<GameManager>();
        // Starting from balances other than zero shows that a pack adds and does not overwrite:
        // soft.currency.4 gives 5 + 12000 = 12005 coins.
        manager.coins = 5;
        manager.gems = 1;
        VantaIAP.GetProduct(App + "." + shortId)!.useAction();
        Assert.Equal(5 + coins, manager.coins);
        Assert.Equal(1 + gems, manager.gems);
        // Only the currency that changed is saved, so the key of the other one still reads 0 even
        // though the manager holds some.
        Assert.Equal(coins > 0 ? 5 + coins : 0, KeyValueStore.GetFloat("coins"));
        Assert.Equal(gems > 0 ? 1 + gems : 0, KeyValueStore.GetFloat("gems"));
    }

    [Fact]
    public void APackBoughtWithoutAManagerGoesToTheSavedBalance()
    {
        KeyValueStore.SetFloat("coins", 300);
        VantaIAP.GetProduct(App + ".soft.currency.2")!.useAction();
        // 300 saved plus the pack's 2000. With no manager in the scene the pack goes straight to
        // storage with a warning, and a manager created later picks up the new total.
        Assert.Equal(2300f, KeyValueStore.GetFloat("coins"));
        Assert.Single(_host.log.warnings);
        Assert.Equal(2300f, new GameObject("game").AddComponent<GameManager>().coins);
    }

    [Fact]
    public void ARequestLogsTheFullIdAndHandsItToTheService()
    {
        var seen = new List<string>();
        VantaIAP.OnPurchaseStart += id => seen.Add("start " + id);
        VantaIAP.PurchaseAction = id => seen.Add("service " + id);
        VantaIAP.PurchaseIAP("no.ads");
        // The start hook has to come before the service, which may finish the purchase within the
        // call.
        Assert.Equal(["start " + App + ".no.ads", "service " + App + ".no.ads"], seen);
        Assert.Contains("Purchasing IAP: `" + App + ".no.ads`", _host.log.infos);
    }

    /// <summary>
    /// The id ending in 33 rules out matching by prefix, which would let a listener for pack 3
    /// react to it.
    /// </summary>
    [Theory]
    [InlineData("", "soft.currency.2", true)]
    [InlineData("soft.currency.3", "soft.currency.3", true)]
    [InlineData("soft.currency.3", "soft.currency.2", false)]
    [InlineData("soft.currency.3", "soft.currency.33", false)]
    public void AListenerReactsToItsOwnProductOrToEveryOneWhenItHasNone(string listenFor, string bought, bool reacts)
    {
        var listener = Facades.Create<Behaviour_IAPListener>(("_iapID", listenFor));
        // The listener subscribes in its start, so without this frame it would miss the events
        // below.
        _host.Frame();
        var seen = new List<string>();
        listener.OnPurchaseStart.AddListener(() => seen.Add("start"));
        listener.OnPurchaseSucess.AddListener(() => seen.Add("sucess"));
        listener.OnPurchaseFail.AddListener(() => seen.Add("fail"));

        VantaIAP.PurchaseIAP(bought);
        VantaIAP.RaisePurchaseSucess(App + "." + bought);
        VantaIAP.RaisePurchaseFailed(App + "." + bought);
        Assert.Equal(reacts ? ["start", "sucess", "fail"] : [], seen);
    }

    [Fact]
    public void AListenerListensFromItsStartUntilDisabledAndAgainWhenReEnabled()
    {
        var listener = Facades.Create<Behaviour_IAPListener>();
        var count = 0;
        listener.OnPurchaseStart.AddListener(() => count++);
        VantaIAP.PurchaseIAP("no.ads");
        // Requested before the listener has started, so it is not counted. Of the three requests
        // that follow, the one made while it is disabled is missed, which gives two.
        Assert.Equal(0, count);
        _host.Frame();
        VantaIAP.PurchaseIAP("no.ads");
        listener.enabled = false;
        VantaIAP.PurchaseIAP("no.ads");
        listener.enabled = true;
        VantaIAP.PurchaseIAP("no.ads");
        Assert.Equal(2, count);
    }

    [Fact]
    public void AKeptListenerMovesToTheTopAndSurvivesASceneLoad()
    {
        var parent = new GameObject("menu");
        // The flag is set on a template so that the copy already carries it when it is
        // instantiated and wakes up.
        var template = GameObject.CreateTemplate("listener");
        var component = template.AddComponent<Behaviour_IAPListener>();
        SerializedFields.Find(typeof(Behaviour_IAPListener), "_dontDestroyOnLoad")!.SetValue(component, true);
        var listener = EngineObject.Instantiate(component, parent.transform);
        // The listener has to leave its parent, since the scene load destroys the menu and would
        // take a child with it.
        Assert.Null(listener.transform.parent);
        _host.LoadEmptyScene("Next");
        Assert.True(listener.IsAlive());
        Assert.False(parent.IsAlive());
    }
}
