namespace Vantaworks;

/// <summary>
/// The facade for real-money purchases: turns a short product id into the store's full id, announces
/// the request and hands it to the purchase service plugged into <see cref="PurchaseAction"/>. It also
/// holds the catalogue of default products and what each gives the player.
/// </summary>
public static class VantaIAP
{
    // The game manager's saved balances.
    private const string CoinsKey = "coins";
    private const string GemsKey = "gems";

    private static readonly float[] SoftPacks = [1000f, 2000f, 5500f, 12000f, 25000f, 75000f];
    private static readonly float[] HardPacks = [10f, 20f, 55f, 120f, 250f, 750f];

    private static readonly List<VantaIAPProduct> _products = [];

    public static event Action<string>? OnPurchaseStart;
    public static event Action<string>? OnPurchaseSucess;
    public static event Action<string>? OnPurchaseFailed;

    /// <summary>The purchase service's entry point: receives the full id of every request.</summary>
    public static Action<string>? PurchaseAction;

    static VantaIAP() => InitializeDefaultProducts();

    /// <summary>The catalogue, in list order.</summary>
    public static IReadOnlyList<VantaIAPProduct> products => _products;

    public static void PurchaseIAP(string shortID)
    {
        var fullId = FullId(shortID);
        Log.Info("Purchasing IAP: `" + fullId + "`");
        OnPurchaseStart?.Invoke(fullId);
        PurchaseAction?.Invoke(fullId);
    }

    /// <summary>The catalogue product with this full id, or null.</summary>
    public static VantaIAPProduct? GetProduct(string fullProductId)
    {
        foreach (var product in _products)
        {
            if (product.id == fullProductId) return product;
        }
        return null;
    }

    /// <summary>The store id of a short product id: the application identifier, a point, the short id.</summary>
    public static string FullId(string shortID) => Application.identifier + "." + shortID;

    /// <summary>Raised by the purchase service, on the main thread, once a purchase has been delivered.</summary>
    public static void RaisePurchaseSucess(string fullProductId) => OnPurchaseSucess?.Invoke(fullProductId);

    /// <summary>Raised by the purchase service, on the main thread, when a purchase failed or was cancelled.</summary>
    public static void RaisePurchaseFailed(string fullProductId) => OnPurchaseFailed?.Invoke(fullProductId);

    internal static void InitializeDefaultProducts()
    {
        _products.Clear();
        _products.Add(new VantaIAPProduct(FullId("no.ads"), IAPProductType.NonConsumable, VantaAds.EnableNoAds));
        for (var i = 0; i < SoftPacks.Length; i++)
        {
            var coins = SoftPacks[i];
            var gems = HardPacks[i];
            _products.Add(new VantaIAPProduct(FullId("soft.currency." + (i + 1)), IAPProductType.Consumable, () => GiveCoins(coins)));
            _products.Add(new VantaIAPProduct(FullId("hard.currency." + (i + 1)), IAPProductType.Consumable, () => GiveGems(gems)));
        }
    }

    /// <summary>Empties the hooks and rebuilds the catalogue for the current identifier. For tests only.</summary>
    public static void ResetForTests()
    {
        OnPurchaseStart = OnPurchaseSucess = OnPurchaseFailed = null;
        PurchaseAction = null;
        InitializeDefaultProducts();
    }

    private static void GiveCoins(float amount)
    {
        var manager = GameManager.instance;
        if (manager.IsAlive())
        {
            manager.AddCoins(amount);
            manager.SaveCoins();
            return;
        }
        // A paid pack must not be lost: credit the saved balance that the next manager loads.
        Log.Warning($"No game manager to receive {amount} purchased coins; they are added to the saved balance.");
        KeyValueStore.SetFloat(CoinsKey, KeyValueStore.GetFloat(CoinsKey) + amount);
    }

    private static void GiveGems(float amount)
    {
        var manager = GameManager.instance;
        if (manager.IsAlive())
        {
            manager.AddGems(amount);
            manager.SaveGems();
            return;
        }
        Log.Warning($"No game manager to receive {amount} purchased gems; they are added to the saved balance.");
        KeyValueStore.SetFloat(GemsKey, KeyValueStore.GetFloat(GemsKey) + amount);
    }
}
