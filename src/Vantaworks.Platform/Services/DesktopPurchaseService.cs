namespace Vantaworks.Platform;

/// <summary>
/// The desktop store: sells from a price list, asks the player to confirm each purchase in the game
/// window, and keeps the products owned for good in its own record so they are restored at start.
/// </summary>
public sealed class DesktopPurchaseService : IPurchaseService
{
    /// <summary>The price list in the game's content resources.</summary>
    public const string PriceListResource = "Vantaworks/IAPPrices.json";

    private readonly PurchasePriceList _prices;
    private readonly PurchaseRecord _record;
    private readonly IPurchaseConfirmation _confirmation;
    private bool _busy;

    public DesktopPurchaseService(PurchasePriceList prices, PurchaseRecord record, IPurchaseConfirmation confirmation)
    {
        _prices = prices;
        _record = record;
        _confirmation = confirmation;
    }

    /// <summary>The desktop store as the game runs it: prices from content, the record in the data folder, the in-window dialog.</summary>
    public static DesktopPurchaseService CreateDefault()
    {
        var text = Resources.LoadText(PriceListResource);
        PurchasePriceList prices;
        if (text is null)
        {
            // Without any content (tools, bare test hosts) the loader has said so already.
            if (ContentDatabase.current is not null) Log.Error($"The price list {PriceListResource} is missing from the content; no product can be sold.");
            prices = new PurchasePriceList();
        }
        else
        {
            prices = PurchasePriceList.Parse(text, PriceListResource);
        }
        return new DesktopPurchaseService(prices, PurchaseRecord.OpenDefault(), new PurchaseDialog());
    }

    public PurchasePriceList prices => _prices;

    public PurchaseRecord record => _record;

    /// <summary>True while a confirmation is open; a store runs one purchase at a time.</summary>
    public bool busy => _busy;

    public void Purchase(PurchaseProduct product, Action<PurchaseResult> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        if (!_prices.TryGet(product.id, out var offer))
        {
            Fail(product, completion, $"{product.id} is not in the price list.");
            return;
        }
        if (product.isOwnedForGood && _record.Owns(product.id))
        {
            completion(new PurchaseResult(product.id, PurchaseOutcome.AlreadyOwned, offer.currency));
            return;
        }
        if (_busy)
        {
            Fail(product, completion, "another purchase is waiting for confirmation.");
            return;
        }

        _busy = true;
        var answered = false;
        _confirmation.Ask(offer, buy =>
        {
            if (answered) return;
            answered = true;
            _busy = false;
            if (!buy)
            {
                completion(new PurchaseResult(product.id, PurchaseOutcome.Cancelled, offer.currency, offer.price));
                return;
            }
            if (product.isOwnedForGood) _record.Add(product.id);
            var receipt = "desktop-" + Guid.NewGuid().ToString("N");
            completion(new PurchaseResult(product.id, PurchaseOutcome.Purchased, offer.currency, offer.price, receipt));
        });
    }

    public void RestorePurchases(Action<IReadOnlyList<string>> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        completion(_record.owned.ToArray());
    }

    private static void Fail(PurchaseProduct product, Action<PurchaseResult> completion, string why)
    {
        Log.Error($"Purchase of {product.id} failed: {why}");
        completion(new PurchaseResult(product.id, PurchaseOutcome.Failed, message: why));
    }
}
