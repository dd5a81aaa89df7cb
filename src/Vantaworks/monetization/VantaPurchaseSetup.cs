namespace Vantaworks;

/// <summary>
/// Connects the purchase facade to the platform's store: plugs itself into
/// <see cref="VantaIAP.PurchaseAction"/> at start-up, delivers what the store sells, reports paid
/// purchases to analytics and restores the products the player owns for good.
/// </summary>
public static class VantaPurchaseSetup
{
    /// <summary>The store in use. Set it before start-up to choose one; left empty, the desktop store is used.</summary>
    public static IPurchaseService? service;

    // Products that store items sell beside the catalogue; the store delivers them itself.
    private static readonly Dictionary<string, VantaIAPProduct> _storeProducts = new(StringComparer.Ordinal);

    [StartupOperation(StartupMoment.AfterFirstSceneLoad)]
    public static void Initialize()
    {
        service ??= CreateDefaultService();
        VantaIAP.PurchaseAction = Purchase;
        service.RestorePurchases(static owned => MainThread.Post(() => Restore(owned)));
    }

    /// <summary>Forgets the store. For tests only.</summary>
    public static void ResetForTests()
    {
        service = null;
        _storeProducts.Clear();
    }

    /// <summary>Sells the product of a store item; the store's own success listener delivers it.</summary>
    public static void SellStoreProduct(string fullProductId, IAPProductType type)
    {
        if (VantaIAP.GetProduct(fullProductId) is not null) return;
        _storeProducts[fullProductId] = new VantaIAPProduct(fullProductId, type, static () => { });
    }

    /// <summary>The price the store shows for a product, when the purchase service has a price list.</summary>
    public static bool TryGetDisplayPrice(string fullProductId, out string displayPrice)
    {
        displayPrice = "";
        if (service is not DesktopPurchaseService desktop || !desktop.prices.TryGet(fullProductId, out var price)) return false;
        displayPrice = price.displayPrice;
        return true;
    }

    private static void Purchase(string fullProductId)
    {
        var product = VantaIAP.GetProduct(fullProductId) ?? StoreProduct(fullProductId);
        var store = service;
        if (product is null || store is null)
        {
            Log.Error(product is null
                ? $"Cannot purchase `{fullProductId}`: it is not in the product catalogue."
                : $"Cannot purchase `{fullProductId}`: no purchase service is set.");
            MainThread.Post(() => VantaIAP.RaisePurchaseFailed(fullProductId));
            return;
        }
        try
        {
            store.Purchase(new PurchaseProduct(product.id, (PurchaseKind)product.type), result => MainThread.Post(() => Complete(product, result)));
        }
        catch (Exception e)
        {
            Log.Error($"The purchase service failed to start the purchase of `{fullProductId}`: {e}");
            MainThread.Post(() => VantaIAP.RaisePurchaseFailed(fullProductId));
        }
    }

    private static void Complete(VantaIAPProduct product, PurchaseResult result)
    {
        if (!result.delivered)
        {
            if (result.outcome == PurchaseOutcome.Failed) Log.Warning($"Purchase of `{product.id}` failed: {result.message}");
            VantaIAP.RaisePurchaseFailed(product.id);
            return;
        }
        if (!Deliver(product))
        {
            VantaIAP.RaisePurchaseFailed(product.id);
            return;
        }
        VantaIAP.RaisePurchaseSucess(product.id);
        // Only money that changed hands is reported; a product owned already was not charged again.
        if (result.outcome == PurchaseOutcome.Purchased)
            VantaAnalytics.RegisterIAPPurchase(result.currency, result.price, product.id, result.receipt, result.signature);
    }

    private static void Restore(IReadOnlyList<string> owned)
    {
        foreach (var id in owned)
        {
            // A store item keeps its own saved state; buying it again costs nothing.
            if (StoreProduct(id) is not null) continue;
            var product = VantaIAP.GetProduct(id);
            if (product is null || product.type == IAPProductType.Consumable)
            {
                Log.Warning($"The store reports `{id}` as owned, but the catalogue has no such product to keep; it is not restored.");
                continue;
            }
            Deliver(product);
        }
    }

    private static VantaIAPProduct? StoreProduct(string fullProductId) =>
        _storeProducts.TryGetValue(fullProductId, out var product) ? product : null;

    private static bool Deliver(VantaIAPProduct product)
    {
        try
        {
            product.useAction();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Delivering `{product.id}` failed: {e}");
            return false;
        }
    }

    private static IPurchaseService CreateDefaultService() => DesktopPurchaseService.CreateDefault();
}
