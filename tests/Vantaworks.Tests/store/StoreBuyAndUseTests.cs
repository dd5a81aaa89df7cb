/*
 * Exercises buying and using store items under coin, gem, rewarded advert and real-money payment.
 * Watched feeds the store's events into _events, where the constructor also sends analytics
 * events, so one list proves both what was raised and in which order. Sections and items come from
 * StoreKit, and a test drives time by hand through _host, which matters for purchases that finish
 * later. Outcomes are then read from the item, the game manager's balances, the saved entries and
 * the host's log. Static state is reset around a test because advert hooks, analytics and the
 * purchase service are shared.
 */
using Vantaworks.Tests.services;
using static Vantaworks.Data_StoreSection.BuyMode;
using static Vantaworks.Data_StoreSection.UseMode;
using static Vantaworks.Tests.store.StoreKit;

namespace Vantaworks.Tests.store;

public sealed class StoreBuyAndUseTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _events = [];

    public StoreBuyAndUseTests()
    {
        Facades.Reset();
        _host.LoadEmptyScene();
        // Analytics events carry no prefix of their own in _events; a purchase shows up as
        // PurchaseItem followed by the item id.
        VantaAnalytics.OnRegisterEvent += e => _events.Add(e);
    }

    public void Dispose()
    {
        Facades.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Returns the same store so that it can wrap the construction. Events raised while the store
    /// is being built come before these listeners and are not recorded.
    /// </summary>
    private Manager_Store Watched(Manager_Store store)
    {
        store.OnBuyItemEvents.AddListener(() => _events.Add("bought"));
        store.OnFailBuyItemEvents.AddListener(() => _events.Add("failed"));
        store.OnItemUsed += id => _events.Add("used " + id);
        return store;
    }

    [Fact]
    public void ACoinItemAtExactlyItsPriceIsBoughtSavedAndAnnouncedLast()
    {
        var manager = Manager(coins: 100f);
        var store = Watched(Store(Section("hats", NonConsumable, Switch, Item("hat_red", 100f))));
        // Passing false looks the item up by id; without it the lookup goes by _name, as with the
        // potion whose name is Potion.
        var hat = store.GetItem("hat_red", false)!;
        // Logging the quantity inside the listener shows that it has already risen to 1 when the
        // item's own event is raised.
        hat.OnBuy.AddListener(() => _events.Add("item bought " + hat.quantity));

        store.BuyItem(hat);
        _host.Frame();

        Assert.Equal(1f, hat.quantity);
        Assert.Equal(0f, manager.coins);
        // The fallback of -1 makes sure that the 0 was really saved and is not just a missing key.
        Assert.Equal(0f, KeyValueStore.GetFloat("coins", -1f));
        Assert.Equal(["item bought 1", "PurchaseItem:hat_red", "bought"], _events);
        Assert.Contains("Buy hat_red sucess.", _host.log.infos);
    }

    /// <summary>
    /// Each row gives a label, the coins, the authored item and the expected warning. Negative
    /// coins mean that no game manager is created. The first row is half a coin short (99.5 against
    /// 100), while the owned and locked rows have coins to spare or need none, so price cannot be
    /// the cause there.
    /// </summary>
    public static TheoryData<string, float, Data_StoreItem, string> Refusals => new()
    {
        { "short of coins", 99.5f, Item("Hat", 100f), "Item Hat is too expensive." },
        { "owned for good", 500f, Item("Hat", 100f, quantity: 1f), "Item Hat is non-consumable (can only have 1)." },
        { "owned rewarded", 0f, Item("Hat", currency: Currencies.Rewarded, quantity: 1f), "Item Hat is non-consumable (can only have 1)." },
        { "locked", 500f, Item("Hat", 100f, unlocked: false), "Item Hat is locked to buy." },
        { "no game manager", -1f, Item("Hat", 100f), "Item Hat cannot be paid: there is no game manager holding the balances." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedPurchaseChangesNothingAndRaisesOneFailEvent(string why, float coins, Data_StoreItem authored, string reason)
    {
        // The label only names the row in the test output; the discard marks it as deliberately
        // unused.
        _ = why;
        var manager = coins >= 0f ? Manager(coins) : null;
        var store = Watched(Store(Section("hats", NonConsumable, Switch, authored)));
        var item = store.GetItem("Hat", false)!;
        // The starting quantity differs between rows (0 or 1), so it is remembered instead of
        // being compared with a constant.
        var quantity = item.quantity;

        store.BuyItem(item);

        Assert.Equal(quantity, item.quantity);
        if (manager is not null) Assert.Equal(coins, manager.coins);
        Assert.Equal(["failed"], _events);
        // The specific reason is logged first and the general refusal after it. Only the last two
        // warnings are compared, so earlier ones do not matter.
        Assert.Equal([reason, "Cannot buy Hat"], _host.log.warnings.TakeLast(2));
    }

    [Fact]
    public void ALockedItemCannotBeUsedEither()
    {
        var store = Watched(Store(Section("hats", NonConsumable, Switch, Item("Hat", quantity: 1f, unlocked: false))));
        store.UseItem(store.GetItem("Hat")!);
        Assert.False(store.GetItem("Hat")!.isSelected);
        Assert.Equal(["failed"], _events);
        Assert.Equal(["Cannot use item Hat, it`s locked.", "Cannot use item Hat"], _host.log.warnings.TakeLast(2));
    }

    [Fact]
    public void ConsumablesAreBoughtAgainAndSpentOneAtATime()
    {
        // 30 coins pay for exactly three potions at 10 each, so the third purchase also covers a
        // balance that just suffices.
        Manager(coins: 30f);
        var store = Watched(Store(Section("boosts", Consumable, Consume, Item("potion", 10f, name: "Potion"))));
        var potion = store.GetItem("Potion")!;
        for (var i = 0; i < 3; i++) store.BuyItem(potion);
        Assert.Equal(3f, potion.quantity);

        // One use more than was bought: the first three go from 3 to 0, and the fourth must be
        // refused without taking the quantity below zero.
        for (var i = 0; i < 4; i++) store.UseItem(potion);

        Assert.Equal(0f, potion.quantity);
        Assert.Equal("Consumed 1 of 3 Potion", _host.log.infos.First(l => l.StartsWith("Consumed", StringComparison.Ordinal)));
        Assert.Equal(["Cannot use item Potion, you have none of them.", "Cannot use item Potion"], _host.log.warnings.TakeLast(2));
        Assert.Equal(3, _events.Count(e => e == "used potion"));
        Assert.Equal("failed", _events[^1]);
    }

    [Fact]
    public void UsingASwitchItemStopsEveryItemOfTheSectionThenUsesIt()
    {
        var store = Watched(Store(Section("hats", NonConsumable, Switch,
            Item("A", quantity: 1f, selected: true), Item("B", quantity: 1f), Item("C", quantity: 1f))));
        // The store replays the starting selection of A during the first frames. Those events are
        // let through and cleared so that only the uses below are compared.
        _host.Frame(2);
        _events.Clear();
        foreach (var name in new[] { "A", "B", "C" })
        {
            var item = store.GetItem(name)!;
            item.OnStopUsing.AddListener(() => _events.Add("stop " + name));
            item.OnUse.AddListener(() => _events.Add("use " + name));
        }

        // Using B a second time, when it is already selected, must run the full stop and use
        // sequence again and not be skipped or toggle B off.
        store.UseItem(store.GetItem("B")!);
        store.UseItem(store.GetItem("B")!);

        // The stop event goes to all three items in section order, including B itself and C, which
        // was not in use, before B is used.
        string[] once = ["stop A", "stop B", "stop C", "use B", "used B"];
        Assert.Equal([.. once, .. once], _events);
        Assert.Equal(["B"], store.instancedSections[0].instancedItens.Where(i => i.isSelected).Select(i => i._name));
        Assert.Contains("Swtiched to B", _host.log.infos);
    }

    [Fact]
    public void AMultiSelectItemUsedTwiceIsOffAgainAndEnabledIsLoggedBothTimes()
    {
        var store = Watched(Store(Section("extras", NonConsumable, MultiSelect, Item("glasses", quantity: 1f))));
        var glasses = store.GetItem("glasses")!;

        store.UseItem(glasses);
        Assert.True(glasses.isSelected);
        // In a multi-select section a use toggles the item, so the second one switches it off. The
        // used event and the Enabled log line still come both times.
        store.UseItem(glasses);

        Assert.False(glasses.isSelected);
        Assert.Equal(2, _host.log.infos.Count(l => l == "Enabled glasses"));
        Assert.Equal(["used glasses", "used glasses"], _events);
    }

    [Fact]
    public void WithoutAnAdvertARewardedItemIsLockedForASecondThenBoughtAndTheLockIsNeverSaved()
    {
        var store = Watched(Store(Section("hats", NonConsumable, Switch, Item("party", currency: Currencies.Rewarded), Item("other", currency: Currencies.Rewarded))));
        var party = store.GetItem("party")!;

        // No ShowRewarded is set here, so the store waits a second and then treats the advert as a
        // success. The item is locked in the meantime.
        store.BuyItem(party);
        Assert.False(party.isUnlock);
        // A second rewarded purchase is refused while the first is still waiting, which accounts
        // for the single failed event.
        store.BuyItem(store.GetItem("other")!);
        Assert.Equal(["failed"], _events);
        store.SaveItensState();
        // The entry is saved while party is locked in memory, yet it holds true. A quit during the
        // wait therefore cannot leave the item locked for good.
        Assert.Contains("\"isUnlock\":true", KeyValueStore.GetString("party_hats"));

        // 0.9 seconds falls just short of the one-second wait; the further 0.2 brings it to 1.1
        // and past it.
        _host.Advance(0.9f);
        Assert.False(party.isUnlock);
        _host.Advance(0.2f);

        Assert.True(party.isUnlock);
        Assert.Equal(1f, party.quantity);
        // Both hooks must be empty again once the purchase is done, or a later advert would
        // complete this one a second time.
        Assert.Null(VantaAds.OnEarnRewarded);
        Assert.Null(VantaAds.OnFailRewarded);
        Assert.Contains("No rewarded action set (possible missing ad implementation), calling success", _host.log.warnings);
        Assert.Contains("\"quantity\":1", KeyValueStore.GetString("party_hats"));
        Assert.Equal(["failed", "PurchaseItem:party", "bought"], _events);
    }

    [Fact]
    public void AFailedAdvertUnlocksTheItemBuysNothingAndRaisesTheFailEvent()
    {
        var store = Watched(Store(Section("hats", NonConsumable, Switch, Item("party", currency: Currencies.Rewarded))));
        var party = store.GetItem("party")!;
        // An advert that does nothing when shown keeps the purchase pending until the test fires
        // one of the hooks itself.
        VantaAds.ShowRewarded = () => { };

        store.BuyItem(party);
        Assert.False(party.isUnlock);
        VantaAds.OnFailRewarded!.Invoke();

        Assert.True(party.isUnlock);
        Assert.Equal(0f, party.quantity);
        Assert.Equal(["failed"], _events);
        Assert.Null(VantaAds.OnEarnRewarded);
    }

    [Fact]
    public void AStoreThatEndsDuringAnAdvertReleasesTheLockAndTheHooks()
    {
        var store = Store(Section("hats", NonConsumable, Switch, Item("party", currency: Currencies.Rewarded)));
        var party = store.GetItem("party")!;
        VantaAds.ShowRewarded = () => { };
        store.BuyItem(party);

        EngineObject.Destroy(store.gameObject);
        // Destruction takes effect in the course of the frame, so the store's clean-up has to be
        // given one before the results are read.
        _host.Frame();

        Assert.True(party.isUnlock);
        Assert.Null(VantaAds.OnEarnRewarded);
        Assert.Null(VantaAds.OnFailRewarded);
    }

    [Fact]
    public void EachSuccessOfARealMoneyProductCompletesOnePurchaseAndAnEndedStoreCompletesNone()
    {
        // Held requests stay open until Complete is called, so two purchases can be pending at
        // once and be finished one by one.
        var service = new ScriptedPurchaseService { holdRequests = true };
        // The service has to be in place before the startup runs, since the startup is what
        // connects it.
        VantaPurchaseSetup.service = service;
        Facades.RunStartup(typeof(VantaPurchaseSetup));
        var store = Watched(Store(Section("hats", NonConsumable, Switch, Item("hat_top", currency: Currencies.IAP))));
        var top = store.GetItem("hat_top")!;

        store.BuyItem(top);
        store.BuyItem(top);
        // The product id is the application identifier, a dot and the item id; the section's
        // non-consumable mode decides the purchase kind.
        Assert.All(service.requests, r => Assert.Equal(new PurchaseProduct(Application.identifier + ".hat_top", PurchaseKind.NonConsumable), r));
        service.Complete(PurchaseOutcome.Purchased);
        _host.Frame();
        Assert.Equal(1f, top.quantity);
        // Owning it does not stop a real-money purchase (the store gives an owned product again for nothing).
        service.Complete(PurchaseOutcome.Purchased);
        _host.Frame();
        Assert.Equal(2f, top.quantity);

        // The saved text is kept before the store is destroyed. A success raised afterwards must
        // leave it unchanged, which shows that the ended store no longer listens.
        var saved = KeyValueStore.GetString("hat_top_hats");
        EngineObject.Destroy(store.gameObject);
        _host.Frame();
        VantaIAP.RaisePurchaseSucess(Application.identifier + ".hat_top");
        Assert.Equal(saved, KeyValueStore.GetString("hat_top_hats"));
        Assert.Empty(_host.log.errors);
    }

    [Fact]
    public void AFreePurchaseChangesNoBalanceAndAnUnknownIdGivesNothing()
    {
        var manager = Manager(coins: 5f, gems: 7f);
        var store = Watched(Store(Section("hats", NonConsumable, Switch, Item("crown", 5f, Currencies.Gems), Item("cap", 60f))));

        // The items passed in are new objects that only share their identity with the store's own.
        // The quantity must rise on the store's instance, even for cap, whose price of 60 is far
        // above the 5 coins held.
        store.BuyItemFree(Item("crown"));
        store.BuyItemFree(Item("cap"));
        // An item the store does not know ends in a warning only: neither a bought nor a failed
        // event follows.
        store.BuyItemFree(Item("nothing"));

        Assert.Equal((5f, 7f), (manager.coins, manager.gems));
        Assert.Equal((1f, 1f), (store.GetItem("crown")!.quantity, store.GetItem("cap")!.quantity));
        Assert.Contains(_host.log.warnings, w => w.Contains("nothing", StringComparison.Ordinal));
        Assert.Equal(["PurchaseItem:crown", "bought", "PurchaseItem:cap", "bought"], _events);
    }
}
