using System.Globalization;
using System.Text.Json;

namespace Vantaworks.Platform;

/// <summary>
/// The prices a store charges, by full product id. Read from a JSON text:
/// <c>{ "currency": "USD", "products": [ { "id": "…", "title": "…", "price": 2.99, "currency": "EUR" } ] }</c>
/// (a product's own currency is optional). Bad entries are reported and skipped; the rest is kept.
/// </summary>
public sealed class PurchasePriceList
{
    // Plain "2.99": no thousands separators, which would read "1,5" as fifteen.
    private const NumberStyles PriceText = NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    private readonly Dictionary<string, PurchasePrice> _prices = new(StringComparer.Ordinal);

    public int count => _prices.Count;

    public IEnumerable<PurchasePrice> prices => _prices.Values;

    /// <summary>Adds a price; a product priced twice keeps its first price.</summary>
    public bool Add(PurchasePrice price)
    {
        if (string.IsNullOrWhiteSpace(price.productId))
        {
            Log.Error("Price list: a product without an id is skipped.");
            return false;
        }
        if (price.price < 0m)
        {
            Log.Error($"Price list: {price.productId} has a negative price and is skipped.");
            return false;
        }
        if (string.IsNullOrWhiteSpace(price.currency))
        {
            Log.Error($"Price list: {price.productId} has no currency and is skipped.");
            return false;
        }
        if (!_prices.TryAdd(price.productId, price))
        {
            Log.Error($"Price list: {price.productId} is priced twice; the first price is kept.");
            return false;
        }
        return true;
    }

    public bool TryGet(string productId, out PurchasePrice price)
    {
        if (productId is not null && _prices.TryGetValue(productId, out var found))
        {
            price = found;
            return true;
        }
        price = null!;
        return false;
    }

    /// <summary>Reads a price list file; a missing or unreadable file gives an empty list and an error line.</summary>
    public static PurchasePriceList LoadFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Price list: could not read {path} ({e.Message}); no product can be sold.");
            return new PurchasePriceList();
        }
        return Parse(text, path);
    }

    /// <summary>Reads a price list from JSON text; <paramref name="source"/> names it in error lines.</summary>
    public static PurchasePriceList Parse(string text, string source = "price list")
    {
        var list = new PurchasePriceList();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text ?? "", new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Log.Error($"Price list {source} is not valid JSON ({e.Message}); no product can be sold.");
            return list;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("products", out var products) || products.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Price list {source} has no \"products\" list; no product can be sold.");
                return list;
            }
            var defaultCurrency = ReadString(root, "currency");
            var index = 0;
            foreach (var entry in products.EnumerateArray())
            {
                index++;
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    Log.Error($"Price list {source}: entry {index} is not an object and is skipped.");
                    continue;
                }
                var id = ReadString(entry, "id");
                if (!TryReadPrice(entry, out var price))
                {
                    Log.Error($"Price list {source}: entry {index} ({id}) has no valid \"price\" and is skipped.");
                    continue;
                }
                var title = ReadString(entry, "title");
                var currency = ReadString(entry, "currency");
                list.Add(new PurchasePrice(id, title.Length > 0 ? title : id, price, currency.Length > 0 ? currency : defaultCurrency));
            }
        }
        return list;
    }

    private static string ReadString(JsonElement element, string property) =>
        element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()!.Trim() : "";

    private static bool TryReadPrice(JsonElement entry, out decimal price)
    {
        price = 0m;
        if (!entry.TryGetProperty("price", out var value)) return false;
        // Decimal all the way: a price is money, never a binary fraction.
        return value.ValueKind switch
        {
            JsonValueKind.Number => value.TryGetDecimal(out price),
            JsonValueKind.String => decimal.TryParse(value.GetString(), PriceText, CultureInfo.InvariantCulture, out price),
            _ => false,
        };
    }
}
