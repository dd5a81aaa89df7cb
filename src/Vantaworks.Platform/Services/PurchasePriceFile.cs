// What the desktop store's price list must hold, for validate; the store reads it with PurchasePriceList.Parse.
[assembly: Vantaworks.Platform.TextResource(Vantaworks.Platform.DesktopPurchaseService.PriceListResource, typeof(Vantaworks.Platform.PurchasePriceFile))]

namespace Vantaworks.Platform;

/// <summary>The shape of resources/Vantaworks/IAPPrices.json: a default currency and the products on sale.</summary>
internal sealed class PurchasePriceFile
{
    public string currency = "";

    [Required] public List<PurchasePriceFileEntry> products = new();
}
