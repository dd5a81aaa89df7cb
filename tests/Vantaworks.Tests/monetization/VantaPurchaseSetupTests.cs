/*
 * Follows a purchase from the request through a scripted store to delivery, announcement and
 * analytics. Start installs the store and runs the startup; PurchaseIAP then passes the request
 * on, and the outcome takes effect on the main thread in a later frame. The constructor's hooks
 * write each result into _seen, whose exact content and order the tests compare. Static state is
 * reset around every test.
 */
using Vantaworks.Tests.services;

namespace Vantaworks.Tests.monetization;

public sealed class VantaPurchaseSetupTests : IDisposable
{
    private const string App = "com.vantaworks.parrivo";
    private readonly TestHost _host = new();
    private readonly ScriptedPurchaseService _store = new() { currency = "EUR", price = 4.99m };
    private readonly List<string> _seen = [];

    public VantaPurchaseSetupTests()
    {
        Facades.Reset();
        _host.LoadEmptyScene();
        // The suffix makes any comparison fail if the success is raised from the store's thread.
        VantaIAP.OnPurchaseSucess += id => _seen.Add("sucess " + id + (MainThread.isMainThread ? "" : " off the main thread"));
        VantaIAP.OnPurchaseFailed += id => _seen.Add("failed " + id);
        VantaAnalytics.OnRegisterIAPPurchase += (currency, price, id, receipt, _) => _seen.Add($"analytics {currency} {price} {id} {receipt}");
    }

    public void Dispose()
    {
        Facades.Reset();
        _host.Dispose();
    }

    private void Start()
    {
        // The service must be set before the startup runs, so that the scripted store is the one
        // in use.
        VantaPurchaseSetup.service = _store;
        Facades.RunStartup(typeof(VantaPurchaseSetup));
    }

    [Fact]
    public void APaidPurchaseIsDeliveredThenAnnouncedOnTheMainThreadAndReported()
    {
        var manager = new GameObject("game").AddComponent<GameManager>();
        // Holds the request open so that the test can complete it later from a thread of its
        // choice.
        _store.holdRequests = true;
        Start();
        VantaIAP.PurchaseIAP("soft.currency.1");
        Assert.Equal([new PurchaseProduct(App + ".soft.currency.1", PurchaseKind.Consumable)], _store.requests);

        var storeThread = new Thread(() => _store.Complete(PurchaseOutcome.Purchased));
        storeThread.Start();
        storeThread.Join();
        // The store has finished by now, yet nothing may be delivered or announced before the main
        // thread runs a frame.
        Assert.Empty(_seen);
        Assert.Equal(0, manager.coins);
        _host.Frame();
        Assert.Equal(1000, manager.coins);
        Assert.Equal(1000, KeyValueStore.GetFloat("coins"));
        Assert.Equal(["sucess " + App + ".soft.currency.1", "analytics EUR 4.99 " + App + ".soft.currency.1 scripted-receipt-1"], _seen);
    }

    [Theory]
    [InlineData(PurchaseOutcome.Cancelled)]
    [InlineData(PurchaseOutcome.Failed)]
    public void ACancelledOrFailedPurchaseDeliversNothingAndRaisesTheFailure(PurchaseOutcome outcome)
    {
        var manager = new GameObject("game").AddComponent<GameManager>();
        _store.nextOutcome = outcome;
        Start();
        VantaIAP.PurchaseIAP("hard.currency.2");
        _host.Frame();
        Assert.Equal(0, manager.gems);
        Assert.Equal(["failed " + App + ".hard.currency.2"], _seen);
    }

    [Fact]
    public void AProductOutsideTheCatalogueFailsWithAnError()
    {
        Start();
        // The catalogue ends at pack 6, so this id is turned down before it reaches the store, and
        // the caller still gets a failure.
        VantaIAP.PurchaseIAP("soft.currency.7");
        _host.Frame();
        Assert.Empty(_store.requests);
        Assert.Equal(["failed " + App + ".soft.currency.7"], _seen);
        Assert.Single(_host.log.errors);
    }

    [Fact]
    public void NoAdsBoughtOnceIsRestoredAtTheNextStartWithoutAnnouncingAPurchase()
    {
        Start();
        VantaIAP.PurchaseIAP("no.ads");
        _host.Frame();
        Assert.True(VantaAds.hasNoAd());
        // One entry is the success and the other the analytics report.
        Assert.Equal(2, _seen.Count);

        // A new process whose settings were wiped: the store's own record brings no-ads back.
        VantaAds.ResetForTests();
        VantaPurchaseSetup.ResetForTests();
        // Clears the handler of the first run, so the second startup begins without one, as a new
        // process would.
        VantaIAP.PurchaseAction = null;
        KeyValueStore.DeleteAll();
        _seen.Clear();
        Start();
        // The settings are wiped, so the flag is off until the restore takes effect in the next
        // frame. It is then saved again, and _seen stays empty because nothing was bought.
        Assert.False(VantaAds.hasNoAd());
        _host.Frame();
        Assert.True(VantaAds.hasNoAd());
        Assert.Equal(1, KeyValueStore.GetInt("no.ads"));
        Assert.Empty(_seen);
    }

    [Fact]
    public void AnOwnedProductBoughtAgainIsDeliveredWithoutBeingReportedAsPaid()
    {
        _store.nextOutcome = PurchaseOutcome.AlreadyOwned;
        Start();
        VantaIAP.PurchaseIAP("no.ads");
        _host.Frame();
        Assert.True(VantaAds.hasNoAd());
        // There is no analytics entry: no money changed hands, so reporting it would inflate the
        // revenue.
        Assert.Equal(["sucess " + App + ".no.ads"], _seen);
    }

    [Fact]
    public void ADeliveryThatThrowsIsLoggedAndReportedAsAFailure()
    {
        Start();
        // Delivering no-ads hides the banner, so a throwing hook makes the delivery itself fail.
        // The buyer must then see a failure and no success, and the error must be logged.
        VantaAds.HideBanner = () => throw new InvalidOperationException("banner gone");
        VantaIAP.PurchaseIAP("no.ads");
        _host.Frame();
        Assert.Equal(["failed " + App + ".no.ads"], _seen);
        Assert.Single(_host.log.errors);
    }
}
