namespace Vantaworks.Platform;

/// <summary>A product as the store sees it: its full store id and its kind.</summary>
public readonly record struct PurchaseProduct(string id, PurchaseKind kind)
{
    /// <summary>Owned products are kept by the store and restored at every start.</summary>
    public bool isOwnedForGood => kind != PurchaseKind.Consumable;
}
