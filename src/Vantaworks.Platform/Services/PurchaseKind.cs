namespace Vantaworks.Platform;

/// <summary>How a store treats a product: bought again and again, or owned once for good.</summary>
public enum PurchaseKind
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}
