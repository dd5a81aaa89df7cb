/*
 * Covers what the store keeps across a restart and how views, item events and pop-ups follow it.
 * Saved entries live in _device, which outlasts the host: Restart swaps the host and resets static
 * state but hands the same backend over again. A test typically builds a store, changes and saves
 * it, restarts, then builds the same shop afresh and compares. The remaining tests stay within one
 * run and advance frames so that components can start, refresh or be destroyed.
 */
using Vantaworks.Tests.services;
using static Vantaworks.Data_StoreSection.BuyMode;
using static Vantaworks.Data_StoreSection.UseMode;
using static Vantaworks.Tests.store.StoreKit;

namespace Vantaworks.Tests.store;

public sealed class StoreSavedStateAndViewTests : IDisposable
{
    private readonly MemoryKeyValueBackend _device = new();
    /// <summary>
    /// Not readonly, because Restart replaces it; Dispose then releases whichever host is current.
    /// </summary>
    private TestHost _host = new();

    public StoreSavedStateAndViewTests()
    {
        Facades.Reset();
        KeyValueStore.Use(_device);
        _host.LoadEmptyScene();
    }

    public void Dispose()
    {
        Facades.Reset();
        _host.Dispose();
    }

    /// <summary>Quits and starts again on the same device.</summary>
    private void Restart()
    {
        _host.Dispose();
        Facades.Reset();
        _host = new TestHost();
        // The same backend must be put in place before a store or manager is built, since those
        // read their saved state from it.
        KeyValueStore.Use(_device);
        _host.LoadEmptyScene();
    }

    [Fact]
    public void AnEntryIsTheItemsJsonUnderItemAndSectionIdAndOnlyItsStateIsReadBack()
    {
        var store = Store(Section("hats", NonConsumable, Switch, Item("hat_red", 100f, quantity: 1f)));
        store.SaveItensState();
        var text = KeyValueStore.GetString("hat_red_hats");
        // The instance id differs from run to run, so the pattern accepts any integer there and
        // fixes all the other members and their order.
        Assert.Matches("""^\{"section":\{"instanceID":-?\d+\},"_name":"hat_red","exhibitionName":"HAT_RED","id":"hat_red","sprite":null,"isUnlock":true,"isSelected":false,"quantity":1,"price":100,"currency":0\}$""", text);

        // A saved price or name never wins over the authored one; a missing member takes the record default.
        KeyValueStore.SetString("hat_red_hats", """{"_name":"x","price":1,"quantity":2,"isSelected":true}""");
        // The authored item is locked and the rewritten entry has no isUnlock. The item still
        // comes back unlocked, because the missing member takes the record's default of true and
        // overrides the authored value.
        Restart();
        var again = Store(Section("hats", NonConsumable, Switch, Item("hat_red", 100f, unlocked: false))).GetItem("hat_red", false)!;
        Assert.Equal(("hat_red", 100f, 2f, true, true), (again._name, again.price, again.quantity, again.isSelected, again.isUnlock));
    }

    [Fact]
    public void SharedIdsAreKeyedBySectionAndOneIdTwiceInASectionSharesOneKey()
    {
        var store = Store(
            Section("hats", NonConsumable, Switch, Item("red", quantity: 1f, name: "first"), Item("red", quantity: 2f, name: "second")),
            Section("colours", NonConsumable, Switch, Item("red", quantity: 3f, name: "colour")));
        store.SaveItensState();

        Assert.Equal("first", store.GetItem("red", false)!._name);
        // Both hats with the id red write to red_hats in turn, so the second one's quantity of 2
        // remains, although a lookup by id returns the first.
        Assert.Contains("\"quantity\":2", KeyValueStore.GetString("red_hats"));
        Assert.Contains("\"quantity\":3", KeyValueStore.GetString("red_colours"));
    }

    [Fact]
    public void AnUnreadableEntryIsReportedByKeyAndOnlyThatItemStaysAsAuthored()
    {
        // Builds new items for each run, so a quantity of 4 after the restart can only have come
        // from storage.
        Data_StoreSection Shop() => Section("hats", NonConsumable, Switch, Item("a"), Item("b"), Item("c"));
        var store = Store(Shop());
        foreach (var item in store.instancedSections[0].instancedItens) item.quantity = 4f;
        store.SaveItensState();
        // The JSON is cut off after the comma. Only b falls back to its authored 0, while its
        // neighbours are still restored.
        KeyValueStore.SetString("b_hats", "{\"quantity\": 4,");

        Restart();
        var restored = Store(Shop());

        Assert.Equal([4f, 0f, 4f], restored.instancedSections[0].instancedItens.Select(i => i.quantity));
        Assert.Contains(_host.log.warnings, w => w.StartsWith("Saved store entry b_hats cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void WhatThePlayerDidSurvivesARestart()
    {
        // A function and not a shared array, so that the second run starts from untouched authored
        // data.
        Data_StoreSection[] Shop() =>
        [
            Section("hats", NonConsumable, Switch, Item("hat_none", quantity: 1f, selected: true), Item("hat_cap", 60f), Item("hat_party", currency: Currencies.Rewarded)),
            Section("extras", NonConsumable, MultiSelect, Item("sunglasses", 20f)),
            Section("boosts", Consumable, Consume, Item("extra_life", 10f)),
        ];
        Manager(coins: 150f);
        var store = Store(Shop());
        _host.Frame(2);
        // These purchases cost 60, 20 and twice 10, which leaves 50 of the 150 coins and two extra
        // lives, one of which is used below.
        foreach (var id in new[] { "hat_cap", "sunglasses", "extra_life", "extra_life" }) store.BuyItem(store.GetItem(id, false)!);
        store.UseItem(store.GetItem("hat_cap", false)!);
        store.UseItem(store.GetItem("sunglasses", false)!);
        store.UseItem(store.GetItem("extra_life", false)!);
        store.BuyItem(store.GetItem("hat_party", false)!);
        // Half a second is less than the one-second wait of a rewarded purchase, so the restart
        // happens while hat_party is locked. It must be unlocked afterwards.
        _host.Advance(0.5f);

        Restart();
        var manager = Manager();
        // The helper has just set the balances to 0, so Awake is called again to read the saved
        // coins back in.
        manager.Awake();
        var uses = new List<string>();
        var again = Store(Shop());
        // The listeners are attached before the frames run, because the store replays the saved
        // selection during them.
        again.OnItemUsed += uses.Add;
        var cap = again.GetItem("hat_cap", false)!;
        cap.OnUse.AddListener(() => uses.Add("cap on"));
        _host.Frame(3);

        Assert.Equal(150f - 60f - 20f - 20f, manager.coins);
        // The replay raises the item's own event before the store's, and takes the sections in
        // order. It costs nothing: cap's quantity is still 1.
        Assert.Equal(["cap on", "hat_cap", "sunglasses"], uses);
        Assert.True(cap.isSelected);
        Assert.Equal(1f, cap.quantity);
        Assert.False(again.GetItem("hat_none", false)!.isSelected);
        Assert.Equal(1f, again.GetItem("extra_life", false)!.quantity);
        Assert.True(again.GetItem("sunglasses", false)!.isSelected);
        Assert.True(again.GetItem("hat_party", false)!.isUnlock);
        // With 150 coins the price of 60 is no obstacle, so the refusal below can only come from
        // the item being owned.
        manager.AddCoins(100f);
        again.BuyItem(cap);
        Assert.Equal("Item hat_cap is non-consumable (can only have 1).", _host.log.warnings[^2]);
    }

    [Fact]
    public void ViewsFollowTheItemsStateAndBalance()
    {
        var manager = Manager(coins: 49f);
        var root = new GameObject("Hats Root");
        var hats = Section("hats", NonConsumable, Switch,
            Item("None", quantity: 1f, selected: true), Item("Hat", 50f), Item("Party", currency: Currencies.Rewarded));
        hats.viewTemplate = ViewTemplate();
        var store = StoreWithViews([root], hats);
        var views = root.GetComponentsInChildren<View_StoreItem>();
        Assert.Equal(["None Item View", "Hat Item View", "Party Item View"], views.Select(v => v.name));
        _host.Frame(2);
        var (none, hat, party) = (views[0], views[1], views[2]);

        // Hat shows as locked because 49 coins do not cover its price of 50. Party needs an advert
        // and no coins, so it is buyable and reads Claim in place of a price.
        Assert.Equal((View_StoreItem.ViewMode.Select, View_StoreItem.ViewMode.Lock, View_StoreItem.ViewMode.Buyable), (none.viewMode, hat.viewMode, party.viewMode));
        Assert.Equal(("50", "Claim", "HAT"), (Text(hat, "Price"), Text(party, "Price"), Text(hat, "Name")));
        Assert.True(hat.transform.Find("_lockViewObj")!.gameObject.activeSelf);
        manager.AddCoins(1f);
        // The view is refreshed explicitly after the balance changes; 50 coins now match the price
        // exactly and are enough.
        store.UpdateAllViews();
        Assert.Equal(View_StoreItem.ViewMode.Buyable, hat.viewMode);

        hat.BuyItem();
        Assert.Equal((View_StoreItem.ViewMode.Selectable, "1"), (hat.viewMode, Text(hat, "Quantity")));
        hat.UseItem();
        Assert.Equal(View_StoreItem.ViewMode.Select, hat.viewMode);
        // The view that was used changes at once, but the one that lost the selection still shows
        // the old mode until its own refresh, which has happened by 0.12 seconds later.
        Assert.Equal(View_StoreItem.ViewMode.Select, none.viewMode);
        _host.Advance(0.12f);
        Assert.Equal(View_StoreItem.ViewMode.Selectable, none.viewMode);

        party.BuyItem();
        // Buying the rewarded item locks it while the purchase is pending, and its view shows that
        // immediately.
        Assert.Equal(View_StoreItem.ViewMode.Lock, party.viewMode);
    }

    [Fact]
    public void ItemEventsAndTheFailPopUpAnswerTheStore()
    {
        var store = Store(Section("hats", NonConsumable, Switch, Item("hat_cap", 60f, quantity: 1f, selected: true), Item("hat_top", 500f)));
        var uses = 0;
        // The reference is a separate item object with the same id, so the events must be matched
        // to the store's instance and not by object identity.
        var events = Facades.Create<Behaviour_StoreItemEvent>(("_itemReference", Item("hat_cap")));
        events.OnUse.AddListener(() => uses++);
        var popUp = Facades.Create<Behaviour_ShowOnStoreFailBuy>();
        _host.Frame();

        // Once at its start for the item in use, once more for the store's replay of the selection.
        Assert.Equal(2, uses);
        // The pop-up hides itself when it starts and reappears on a failed purchase, here a price
        // of 500 against 0 coins.
        Assert.False(popUp.gameObject.activeSelf);
        Manager(coins: 0f);
        store.BuyItem(store.GetItem("hat_top", false)!);
        Assert.True(popUp.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondStoreRemovesItselfUnlessItMayReplaceTheFirst(bool replace)
    {
        var first = Store(Section("hats", NonConsumable, Switch, Item("a")));
        var second = Facades.Create<Manager_Store>(("sections", new List<Data_StoreSection> { Section("hats", NonConsumable, Switch, Item("b")) }), ("_replacePersistent", replace));
        // The store that gives way is only gone once a frame has run. After it exactly one of the
        // two is alive, and that one is the instance.
        _host.Frame();

        Assert.Same(replace ? second : first, Manager_Store.instance);
        Assert.Equal(replace, first.IsAlive() == false);
        Assert.Equal(replace, second.IsAlive());
    }
}
