namespace Vantaworks.Platform;

/// <summary>One product of the price list: its id and price are what the store cannot sell without.</summary>
internal sealed class PurchasePriceFileEntry
{
    [Required] public string id = "";

    public string title = "";

    [Required] public decimal? price;

    public string currency = "";
}
