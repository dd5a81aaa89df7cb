using System.Globalization;

namespace Vantaworks.Platform;

/// <summary>What the store charges for one product, and the name it shows for it.</summary>
public sealed record PurchasePrice(string productId, string title, decimal price, string currency)
{
    /// <summary>The price as the store shows it, for example "2.99 USD".</summary>
    public string displayPrice => price.ToString("0.00", CultureInfo.InvariantCulture) + " " + currency;
}
