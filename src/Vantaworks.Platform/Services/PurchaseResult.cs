namespace Vantaworks.Platform;

/// <summary>How a purchase ended, with what analytics needs to know of a paid one.</summary>
public readonly record struct PurchaseResult(
    string productId,
    PurchaseOutcome outcome,
    string currency = "",
    decimal price = 0m,
    string receipt = "",
    string signature = "",
    string message = "")
{
    public bool delivered => outcome is PurchaseOutcome.Purchased or PurchaseOutcome.AlreadyOwned;
}
