namespace Vantaworks.Platform;

/// <summary>
/// A store that sells real-money products. Completions may arrive on any thread; callers move them
/// to the main thread themselves.
/// </summary>
public interface IPurchaseService
{
    /// <summary>Starts the purchase of <paramref name="product"/>; <paramref name="completion"/> is called exactly once with the outcome.</summary>
    void Purchase(PurchaseProduct product, Action<PurchaseResult> completion);

    /// <summary>Reports the ids of the non-consumable products the store records as owned.</summary>
    void RestorePurchases(Action<IReadOnlyList<string>> completion);
}
