namespace Vantaworks.Platform;

public enum PurchaseOutcome
{
    /// <summary>Paid; the product is to be delivered.</summary>
    Purchased,

    /// <summary>A non-consumable the player owns already; delivered again, nothing charged.</summary>
    AlreadyOwned,

    /// <summary>The player declined.</summary>
    Cancelled,

    /// <summary>The store could not sell it; the result's message says why.</summary>
    Failed,
}
