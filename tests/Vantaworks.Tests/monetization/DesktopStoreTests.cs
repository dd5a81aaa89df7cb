/*
 * Checks the desktop purchase path with the price list found in the source tree, both as data and
 * through the purchase dialog. The constructor resets the static facades, points the data path at
 * a temporary folder of its own and loads an empty scene; Dispose undoes this and deletes the
 * folder. The long test drives purchases by clicking dialog buttons and running a frame, then
 * resets the facades to play a restarted process.
 */
using Vantaworks.Tests.debug;
using Vantaworks.Tests.services;

namespace Vantaworks.Tests.monetization;

public sealed class DesktopStoreTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "vantaworks-data-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the path as it was before
    /// the redirect.
    /// </summary>
    private readonly string _previousDataPath = Application.persistentDataPath;

    public DesktopStoreTests()
    {
        Facades.Reset();
        Application.persistentDataPath = _dataFolder;
        _host.LoadEmptyScene();
    }

    public void Dispose()
    {
        Facades.Reset();
        _host.Dispose();
        Application.persistentDataPath = _previousDataPath;
        if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, true);
    }

    private static string ShippedContent()
    {
        // Climbs from the test binaries towards the drive root, where Parent is null and the loop
        // ends in the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Parrivo", "content");
            if (Directory.Exists(Path.Combine(candidate, "resources", "Vantaworks"))) return candidate;
        }
        throw new DirectoryNotFoundException("The game's content was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The dialog must already be open, so call this after PurchaseIAP; Single throws unless
    /// exactly one button has the name.
    /// </summary>
    private static Button DialogButton(string name) =>
        GameObject.Find(PurchaseDialog.ObjectName)!.GetComponentsInChildren<Button>().Single(b => b.name == name);

    [Fact]
    public void TheShippedPriceListPricesExactlyTheCatalogueAndTheStoresMoneyItems()
    {
        var list = PurchasePriceList.LoadFile(Path.Combine(ShippedContent(), "resources", DesktopPurchaseService.PriceListResource));
        // The catalogue, and the store items sold for real money.
        Assert.Equal(VantaIAP.products.Select(p => p.id).Append(VantaIAP.FullId("hat_top")).Order(), list.prices.Select(p => p.productId).Order());
        Assert.All(list.prices, p => Assert.True(p.price > 0m && p.currency == "USD"));
        Assert.Empty(_host.log.errors);
    }

    [Fact]
    public void ACoinPackBoughtInTheDialogIsDeliveredAndNoAdsComesBackAfterARestart()
    {
        // Serves the real price list as game content, which is where the expected 9.99 and 2.99
        // come from.
        using var content = new ContentFolder(("resources/Vantaworks/IAPPrices.json",
            File.ReadAllText(Path.Combine(ShippedContent(), "resources", DesktopPurchaseService.PriceListResource))));
        var manager = new GameObject("game").AddComponent<GameManager>();
        var results = new List<string>();
        VantaIAP.OnPurchaseSucess += id => results.Add("sucess " + id);
        VantaIAP.OnPurchaseFailed += id => results.Add("failed " + id);
        VantaAnalytics.OnRegisterIAPPurchase += (currency, price, id, _, _) => results.Add($"paid {price} {currency}");
        Facades.RunStartup(typeof(VantaPurchaseSetup));

        VantaIAP.PurchaseIAP("soft.currency.4");
        DialogButton("Buy").Click();
        _host.Frame();
        Assert.Equal(12000f, manager.coins);

        VantaIAP.PurchaseIAP("no.ads");
        DialogButton("Cancel").Click();
        _host.Frame();
        VantaIAP.PurchaseIAP("no.ads");
        DialogButton("Buy").Click();
        _host.Frame();
        Assert.Equal(
        [
            "sucess com.vantaworks.parrivo.soft.currency.4", "paid 9.99 USD",
            "failed com.vantaworks.parrivo.no.ads",
            "sucess com.vantaworks.parrivo.no.ads", "paid 2.99 USD",
        ], results);

        // A new process with wiped settings.
        VantaAds.ResetForTests();
        VantaPurchaseSetup.ResetForTests();
        // With the settings gone, no-ads can only come back from what the store itself remembers.
        KeyValueStore.DeleteAll();
        Facades.RunStartup(typeof(VantaPurchaseSetup));
        _host.Frame();
        Assert.True(VantaAds.hasNoAd());
    }
}
