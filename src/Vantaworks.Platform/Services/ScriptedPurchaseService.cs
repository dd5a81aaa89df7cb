namespace Vantaworks.Platform;

/// <summary>
/// A purchase service driven by a script, for tests and headless runs: it answers every request with
/// <see cref="nextOutcome"/>, or holds requests until <see cref="Complete"/> when <see cref="holdRequests"/> is on.
/// </summary>
public sealed class ScriptedPurchaseService : IPurchaseService
{
    private readonly List<(PurchaseProduct product, Action<PurchaseResult> completion)> _pending = [];

    public PurchaseOutcome nextOutcome { get; set; } = PurchaseOutcome.Purchased;

    public bool holdRequests { get; set; }

    public string currency { get; set; } = "USD";

    public decimal price { get; set; } = 0.99m;

    /// <summary>What <see cref="RestorePurchases"/> reports.</summary>
    public List<string> owned { get; } = [];

    /// <summary>Every product asked for, in order.</summary>
    public List<PurchaseProduct> requests { get; } = [];

    public int pendingCount => _pending.Count;

    public void Purchase(PurchaseProduct product, Action<PurchaseResult> completion)
    {
        requests.Add(product);
        if (holdRequests) _pending.Add((product, completion));
        else completion(ResultFor(product, nextOutcome));
    }

    /// <summary>Answers the oldest held request.</summary>
    public void Complete(PurchaseOutcome outcome)
    {
        if (_pending.Count == 0) throw new InvalidOperationException("No purchase is waiting.");
        var (product, completion) = _pending[0];
        _pending.RemoveAt(0);
        completion(ResultFor(product, outcome));
    }

    public void RestorePurchases(Action<IReadOnlyList<string>> completion) => completion(owned.ToArray());

    private PurchaseResult ResultFor(PurchaseProduct product, PurchaseOutcome outcome)
    {
        if (outcome == PurchaseOutcome.Purchased && product.isOwnedForGood && !owned.Contains(product.id)) owned.Add(product.id);
        return outcome switch
        {
            PurchaseOutcome.Purchased => new PurchaseResult(product.id, outcome, currency, price, "scripted-receipt-" + requests.Count, "scripted-signature"),
            PurchaseOutcome.Failed => new PurchaseResult(product.id, outcome, message: "scripted failure"),
            _ => new PurchaseResult(product.id, outcome, currency),
        };
    }
}
