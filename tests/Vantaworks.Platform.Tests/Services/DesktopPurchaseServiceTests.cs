/*
 * Checks the desktop purchase service together with its price list and its record of owned
 * products on disk. A purchase goes from the service to the Confirmation double, which holds the
 * answer callback until the test calls Answer; the outcome then lands in _results. Ownership is
 * checked by building a second service over the same file, so only what was really written counts.
 * Further tests feed damaged records and price lists and expect logged errors instead of
 * exceptions.
 */
namespace Vantaworks.Platform.Tests.Services;

public sealed class DesktopPurchaseServiceTests : IDisposable
{
    private const string NoAds = "com.vantaworks.parrivo.no.ads";
    private const string Coins = "com.vantaworks.parrivo.soft.currency.1";

    /// <summary>
    /// The text mixes forms the parser has to accept: a price as a number and as a string, and a
    /// trailing comma after the last product. No Ads takes the list's USD, while the coins override
    /// it with EUR.
    /// </summary>
    private const string Prices = """
        {
          "currency": "USD",
          "products": [
            { "id": "com.vantaworks.parrivo.no.ads", "title": "No Ads", "price": 2.99 },
            { "id": "com.vantaworks.parrivo.soft.currency.1", "title": "1000 Coins", "price": "0.999", "currency": "EUR" },
          ]
        }
        """;

    private readonly TestHost _host = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vantaworks-purchases-" + Guid.NewGuid().ToString("N"));
    private readonly Confirmation _confirmation = new();
    private readonly List<PurchaseResult> _results = [];

    public void Dispose()
    {
        _host.Dispose();
        // Nothing creates this folder up front, so tests that neither write a record nor complete
        // a purchase may leave none to delete.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private string recordPath => Path.Combine(_folder, PurchaseRecord.FileName);

    /// <summary>
    /// Builds a fresh PurchaseRecord over the same path on each call, so a second service knows
    /// only what the first left in the file. The confirmation is shared between them.
    /// </summary>
    private DesktopPurchaseService NewService() =>
        new(PurchasePriceList.Parse(Prices), new PurchaseRecord(recordPath), _confirmation);

    private static IReadOnlyList<string> Restored(IPurchaseService service)
    {
        IReadOnlyList<string>? owned = null;
        // Relies on the callback running before RestorePurchases returns; a later answer would
        // leave owned null and fail the caller's assertion.
        service.RestorePurchases(ids => owned = ids);
        return owned!;
    }

    [Fact]
    public void AConfirmedPurchaseIsChargedAtTheListedPriceAndANonConsumableIsRestoredLater()
    {
        var service = NewService();
        service.Purchase(new PurchaseProduct(NoAds, PurchaseKind.NonConsumable), _results.Add);
        Assert.Equal("No Ads for 2.99 USD", _confirmation.shown);
        // Nothing may be reported while the question is still unanswered.
        Assert.Empty(_results);
        _confirmation.Answer(true);

        var result = Assert.Single(_results);
        Assert.Equal((NoAds, PurchaseOutcome.Purchased, "USD", 2.99m), (result.productId, result.outcome, result.currency, result.price));
        Assert.StartsWith("desktop-", result.receipt);
        Assert.Equal([NoAds], Restored(NewService()));
    }

    [Fact]
    public void AConsumableIsNotKeptAndItsPriceStaysExact()
    {
        var service = NewService();
        service.Purchase(new PurchaseProduct(Coins, PurchaseKind.Consumable), _results.Add);
        // The shown price is rounded to two decimals, 0.999 to 1.00, while the result below must
        // still carry 0.999.
        Assert.Equal("1000 Coins for 1.00 EUR", _confirmation.shown);
        _confirmation.Answer(true);
        Assert.Equal(0.999m, _results[0].price);
        Assert.Empty(Restored(NewService()));
    }

    [Fact]
    public void ACancelledPurchaseRecordsNothing()
    {
        var service = NewService();
        service.Purchase(new PurchaseProduct(NoAds, PurchaseKind.NonConsumable), _results.Add);
        _confirmation.Answer(false);
        // A late second answer to the same question must be ignored; otherwise Assert.Single would
        // find two results or the record file would exist.
        _confirmation.Answer(true);
        Assert.Equal(PurchaseOutcome.Cancelled, Assert.Single(_results).outcome);
        Assert.False(File.Exists(recordPath));
        Assert.False(service.busy);
    }

    [Fact]
    public void AnOwnedProductIsNotAskedForOrChargedAgain()
    {
        var service = NewService();
        service.Purchase(new PurchaseProduct(NoAds, PurchaseKind.NonConsumable), _results.Add);
        _confirmation.Answer(true);
        // Clears the count left by the first purchase, so the zero below speaks only for the
        // second service.
        _confirmation.asked = 0;
        NewService().Purchase(new PurchaseProduct(NoAds, PurchaseKind.NonConsumable), _results.Add);
        Assert.Equal(0, _confirmation.asked);
        Assert.Equal(PurchaseOutcome.AlreadyOwned, _results[1].outcome);
    }

    [Fact]
    public void AnUnpricedProductOrASecondPurchaseWhileOneIsOpenFails()
    {
        var service = NewService();
        // This id is not in Prices, so the purchase fails without a question and leaves the
        // service free for the next one.
        service.Purchase(new PurchaseProduct("com.vantaworks.parrivo.hard.currency.1", PurchaseKind.Consumable), _results.Add);
        service.Purchase(new PurchaseProduct(Coins, PurchaseKind.Consumable), _results.Add);
        // The coins question is still open, so this one is refused at once. The results are
        // therefore two failures first, and the coins purchase arrives at index 2 after the
        // answer.
        service.Purchase(new PurchaseProduct(NoAds, PurchaseKind.NonConsumable), _results.Add);
        Assert.Equal(1, _confirmation.asked);
        Assert.Equal([PurchaseOutcome.Failed, PurchaseOutcome.Failed], _results.Select(r => r.outcome));
        Assert.Equal(2, _host.log.errors.Count);
        _confirmation.Answer(true);
        Assert.Equal(PurchaseOutcome.Purchased, _results[2].outcome);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "owned": "no.ads" }""")]
    [InlineData("""["com.vantaworks.parrivo.no.ads"]""")]
    [InlineData("\"com.vantaworks.parrivo.no.ads\"")]
    [InlineData("null")]
    [InlineData("42")]
    public void AnUnreadableRecordIsMovedAsideAndTheServiceStartsWithNothingOwned(string content)
    {
        // One case is not JSON at all; the others parse but have a shape that is not accepted, a
        // bare array of ids included.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(recordPath, content);
        var service = NewService();
        Assert.Empty(Restored(service));
        var error = Assert.Single(_host.log.errors);
        Assert.Contains(recordPath + ".unreadable", error);
        Assert.Equal(content, File.ReadAllText(recordPath + ".unreadable"));
        Assert.False(File.Exists(recordPath));

        service.Purchase(new PurchaseProduct(NoAds, PurchaseKind.NonConsumable), _results.Add);
        _confirmation.Answer(true);
        Assert.Equal(PurchaseOutcome.Purchased, _results.Single().outcome);
        Assert.Equal([NoAds], Restored(NewService()));
        // Still the single error from the first load: the record written by the purchase reads
        // back without complaint.
        Assert.Single(_host.log.errors);
    }

    [Fact]
    public void ARecordMovedAsideNeverReplacesOneKeptEarlier()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(recordPath + ".unreadable", "earlier");
        File.WriteAllText(recordPath, "[1, 2]");
        // Building the service is enough to read the record and move it aside. With the plain name
        // taken, the first goes to -2 and the next to -3.
        NewService();
        File.WriteAllText(recordPath, "[3]");
        NewService();

        Assert.Equal("earlier", File.ReadAllText(recordPath + ".unreadable"));
        Assert.Equal("[1, 2]", File.ReadAllText(recordPath + ".unreadable-2"));
        Assert.Equal("[3]", File.ReadAllText(recordPath + ".unreadable-3"));
    }

    [Fact]
    public void BadPriceEntriesAreReportedAndSkippedAndTheRestKept()
    {
        var list = PurchasePriceList.Parse("""
            { "currency": "USD", "products": [
              { "id": "a", "price": 1.5 },
              { "id": "b" },
              { "id": "c", "price": -1 },
              { "id": "a", "price": 9 },
              { "price": 2 },
              { "id": "d", "price": "1,5" }
            ] }
            """);
        Assert.Equal(1, list.count);
        Assert.True(list.TryGet("a", out var a));
        Assert.Equal((1.5m, "USD", "a"), (a.price, a.currency, a.title));
        // One error per bad entry: b has no price, c is negative, the second a is a duplicate, one
        // has no id, and d uses a decimal comma. The first a wins, and its id stands in for the
        // missing title.
        Assert.Equal(5, _host.log.errors.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{ \"currency\": \"USD\" }")]
    public void APriceListWithoutProductsSellsNothing(string text)
    {
        Assert.Equal(0, PurchasePriceList.Parse(text).count);
        // An empty text, a list at the top and a missing products key each cost one error, not an
        // exception.
        Assert.Single(_host.log.errors);
    }

    /// <summary>
    /// Stands in for the dialog. It keeps the callback after answering, so a test can answer the
    /// same question twice, and answering before any question does nothing.
    /// </summary>
    private sealed class Confirmation : IPurchaseConfirmation
    {
        private Action<bool>? _answer;

        public string shown = "";
        public int asked;

        public void Ask(PurchasePrice offer, Action<bool> answer)
        {
            asked++;
            shown = offer.title + " for " + offer.displayPrice;
            _answer = answer;
        }

        public void Answer(bool buy) => _answer?.Invoke(buy);
    }
}
