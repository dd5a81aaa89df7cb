/*
 * Sells and applies store items on copies of the authored sections and items, so the player's
 * progress does not touch the authored records. Awake registers the store, builds the copies, lays
 * the saved state over them, creates the views and, a frame later, puts the saved selection back
 * in force; each step needs the one before. BuyItem checks a purchase and branches by currency;
 * the branches meet in CompletePurchase, directly for coins and gems, from a callback for real
 * money and adverts. UseItem lets the section's use mode decide what changes. Both save the copies
 * and raise the events that views refresh on.
 */
using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Vantaworks;

/// <summary>
/// The scene's store: run-time copies of the authored sections and items, their saved state, and
/// the rules for buying (coins, gems, real money, a watched advert) and using what was bought.
/// </summary>
public class Manager_Store : Behaviour
{
    /// <summary>Raised after every completed purchase.</summary>
    public sealed class OnBuyItemEv : SceneEvent
    {
    }

    /// <summary>Raised when a purchase or a use is refused, and when a rewarded advert fails.</summary>
    public sealed class OnFailBuyItemEv : SceneEvent
    {
    }

    public delegate void OnItemUsedDelegate(string id);

    /// <summary>
    /// Set by SetSingleton and not cleared in OnDestroy, so test it with IsAlive before use instead
    /// of comparing it with null.
    /// </summary>
    public static Manager_Store? instance;

    /// <summary>
    /// Parents for the generated views, matched with sections by index: with three sections and two
    /// roots, the third section gets no views.
    /// </summary>
    public GameObject[] sectionsInstanceRoot = [];
    [SerializeField] private bool _isPersistent;
    /// <summary>
    /// Read on the newcomer, not on the store already registered: it says whether this store may
    /// push the other one out.
    /// </summary>
    [SerializeField] private bool _replacePersistent;
    public List<Data_StoreSection> sections = new();
    /// <summary>
    /// Holds one copy per distinct _name, so look-ups by section name have a single match.
    /// </summary>
    [NonSerialized] public List<Data_StoreSection> instancedSections = new();
    /// <summary>
    /// Views add themselves when enabled and remove themselves when disabled; the store just walks
    /// the list.
    /// </summary>
    [NonSerialized] public List<View_StoreItem> itemViews = new();
    public Sprite? coinSprite;
    public Sprite? gemSprite;
    public Sprite? rewardedSprite;
    public OnBuyItemEv OnBuyItemEvents = new();
    public OnFailBuyItemEv OnFailBuyItemEvents = new();

    /// <summary>
    /// Raised after the state is saved. For a MultiSelect item it also fires when the use switches
    /// the item off, so a listener has to read isSelected to know which way it went.
    /// </summary>
    public event OnItemUsedDelegate? OnItemUsed;

    // One success listener per real-money item copy, removed with the store.
    private readonly Dictionary<Data_StoreItem, Action<string>> _iapListeners = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Copies that were selected when the state was loaded, held from LoadItensState until
    /// ReplayNextFrame has worked through them.
    /// </summary>
    private readonly List<Data_StoreItem> _replays = new();

    // The item waiting for its rewarded advert: its lock lives in memory only, and saves write the
    // state it had before the advert, so a quit or a crash during an advert never locks it for good.
    private Data_StoreItem? _rewardedItem;
    /// <summary>
    /// Taken before the advert lock is set; ToJson writes it in place of the live flag, and
    /// OnDestroy puts it back.
    /// </summary>
    private bool _rewardedWasUnlocked;
    /// <summary>
    /// The delegates are kept in fields so that OnDestroy can tell whether VantaAds still holds
    /// this store's handlers or those of another.
    /// </summary>
    private Action? _earnHandler;
    private Action? _failHandler;
    /// <summary>
    /// Stays false on a store that was turned away, which makes its OnDestroy skip the clean-up.
    /// </summary>
    private bool _registered;

    public bool isPersistent => _isPersistent;

    public bool replacePersistent => _replacePersistent;

    public override void Awake()
    {
        // A store that was turned away stops here, before it builds copies, offers products or
        // creates views.
        if (!SetSingleton()) return;
        InstantiateSections();
        InstantiateItens();
        // Has to follow the creation of the copies, since it writes into them, and precede the
        // replay, which it fills with the selected items.
        LoadItensState();
        for (var i = 0; i < sections.Count; i++)
        {
            // A section without a root of its own gets null, and InstanceViewsOfSection then
            // creates nothing for it.
            var parent = i < sectionsInstanceRoot.Length ? sectionsInstanceRoot[i] : null;
            if (sections[i] is { } section) InstanceViewsOfSection(section, parent);
        }
        if (_replays.Count > 0) StartCoroutine(ReplayNextFrame());
    }

    /// <summary>
    /// Undoes what outlives the store: the listeners on VantaIAP, the handlers on VantaAds and the
    /// temporary lock of an item whose advert is still running.
    /// </summary>
    public override void OnDestroy()
    {
        if (!_registered) return;
        foreach (var listener in _iapListeners.Values) VantaIAP.OnPurchaseSucess -= listener;
        _iapListeners.Clear();
        if (_rewardedItem is not null)
        {
            // The result can no longer reach this store, so the item gets back the state it had
            // before the advert and no purchase is made.
            _rewardedItem.isUnlock = _rewardedWasUnlocked;
            _rewardedItem = null;
            // Cleared only while it is still this store's delegate, so that handlers set by a
            // store that took over are left in place.
            if (VantaAds.OnEarnRewarded == _earnHandler) VantaAds.OnEarnRewarded = null;
            if (VantaAds.OnFailRewarded == _failHandler) VantaAds.OnFailRewarded = null;
        }
    }

    // ---- creation ----

    /// <summary>Becomes the registered store, or removes itself when one is registered and may not be replaced.</summary>
    private bool SetSingleton()
    {
        // A registered store that has been destroyed does not count as alive, so a new scene's
        // store can take its place without the replace flag.
        if (instance.IsAlive() && instance != this)
        {
            if (!_replacePersistent)
            {
                // Removes this component alone; the game object and its other components stay.
                Destroy(this);
                return false;
            }
            // Here the newcomer wins: the registered store is destroyed and this one takes over
            // the static reference below.
            Destroy(instance);
        }
        instance = this;
        _registered = true;
        // Moved to the root before DontDestroyOnLoad, so the object no longer hangs under a parent
        // that goes away with its scene.
        transform.SetParent(null);
        if (_isPersistent) DontDestroyOnLoad(gameObject);
        return true;
    }

    /// <summary>
    /// Starts from an empty list and skips empty slots, so the copies can have fewer entries than
    /// sections and their indexes need not match.
    /// </summary>
    private void InstantiateSections()
    {
        instancedSections.Clear();
        foreach (var section in sections)
        {
            if (section is null) continue;
            InitializeSection(section);
        }
    }

    /// <summary>
    /// The first section with a given _name wins. If two are both named "Skins", the second gets no
    /// copy and its items are not sold.
    /// </summary>
    private void InitializeSection(Data_StoreSection section)
    {
        foreach (var existing in instancedSections)
        {
            if (existing._name == section._name) return;
        }
        var copy = Instantiate(section);
        copy.name = section.name;
        // A fresh list, so the item copies made next belong to this section copy alone.
        copy.instancedItens = new List<Data_StoreItem>();
        instancedSections.Add(copy);
    }

    /// <summary>
    /// Walks the authored items of each section copy and fills instancedItens with run-time copies.
    /// Views and callers must use those copies, because purchases, selection and callbacks live on
    /// them.
    /// </summary>
    private void InstantiateItens()
    {
        foreach (var sectionCopy in instancedSections)
        {
            foreach (var item in sectionCopy.items)
            {
                if (item is null) continue;
                var copy = item.CopyFor(sectionCopy);
                sectionCopy.instancedItens.Add(copy);
                if (copy.currency == Currencies.IAP)
                {
                    // The section's buy mode, not the item, decides the product type, so the items
                    // of one section are offered to the platform store alike.
                    var kind = sectionCopy.buyMode == Data_StoreSection.BuyMode.NonConsumable ? IAPProductType.NonConsumable : IAPProductType.Consumable;
                    // Offered under the full id, the same form that BuyWithMoney later compares
                    // with the id of a completed purchase.
                    VantaPurchaseSetup.SellStoreProduct(VantaIAP.FullId(copy.id), kind);
                }
            }
        }
    }

    // ---- look-ups ----

    /// <summary>The first item copy with this id; <paramref name="getById"/> changes nothing.</summary>
    public Data_StoreItem? GetItem(string id, bool getById)
    {
        // Searches in section order, so when two sections hold an item with the same id, the
        // earlier section's copy is returned.
        foreach (var section in instancedSections)
        {
            foreach (var item in section.instancedItens)
            {
                if (item.id == id) return item;
            }
        }
        return null;
    }

    /// <summary>
    /// Matches _name, not exhibitionName, which is the text shown to the player. When the name
    /// occurs in several sections the first one wins; the overload with a section name tells them
    /// apart.
    /// </summary>
    public Data_StoreItem? GetItem(string itemName)
    {
        foreach (var section in instancedSections)
        {
            foreach (var item in section.instancedItens)
            {
                if (item._name == itemName) return item;
            }
        }
        return null;
    }

    public Data_StoreItem? GetItem(string itemName, string sectionName)
    {
        foreach (var section in instancedSections)
        {
            if (section._name != sectionName) continue;
            foreach (var item in section.instancedItens)
            {
                if (item._name == itemName) return item;
            }
            // Section names are unique among the copies, so no later section can match and the
            // search ends here.
            return null;
        }
        return null;
    }

    // ---- saved state ----

    public string GetItemSaveKey(Data_StoreItem item, Data_StoreSection section) => item.id + "_" + section.id;

    /// <summary>
    /// Writes every item copy, not just the changed one, so one call after a change is enough. The
    /// key joins both ids: item "sword" in section "weapons" is stored under "sword_weapons".
    /// Changing either id leaves the player's old entry unread.
    /// </summary>
    public void SaveItensState()
    {
        foreach (var section in instancedSections)
        {
            foreach (var item in section.instancedItens) KeyValueStore.SetString(GetItemSaveKey(item, section), ToJson(item));
            Log.Info("Saving data of itens on section " + section._name);
        }
    }

    public void LoadItensState()
    {
        _replays.Clear();
        foreach (var section in instancedSections)
        {
            foreach (var item in section.instancedItens)
            {
                var key = GetItemSaveKey(item, section);
                // Without an entry the copy keeps its authored state, so an item authored as
                // selected is also replayed on a first run.
                if (KeyValueStore.HasKey(key)) ReadSavedState(key, KeyValueStore.GetString(key), item);
                // Items of a Consume section are left out because replaying a use would spend one
                // of them at each start.
                if (item.isSelected && section.useMode != Data_StoreSection.UseMode.Consume) _replays.Add(item);
            }
            Log.Info("Loading data of itens on section " + section._name);
        }
    }

    /// <summary>
    /// Deletes the entries of the authored sections, so it does not depend on copies. The copies in
    /// memory keep their state, and the next SaveItensState writes the entries again.
    /// </summary>
    public void ClearItensSaveState()
    {
        foreach (var section in sections)
        {
            if (section is null) continue;
            foreach (var item in section.items)
            {
                if (item is null) continue;
                var key = GetItemSaveKey(item, section);
                if (KeyValueStore.HasKey(key)) KeyValueStore.DeleteKey(key);
            }
            Log.Warning("Erasing save data of " + section._name);
        }
    }

    /// <summary>
    /// Writes the whole record, although ReadSavedState takes just isUnlock, isSelected and
    /// quantity back; a price changed by designers therefore reaches players who already have a
    /// save.
    /// </summary>
    private string ToJson(Data_StoreItem item)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it; reading the buffer before that
        // could return incomplete text.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            WriteReference(json, "section", item.section);
            json.WriteString("_name", item._name);
            json.WriteString("exhibitionName", item.exhibitionName);
            json.WriteString("id", item.id);
            WriteReference(json, "sprite", item.sprite);
            // During an advert the live flag is false, but the entry gets the value from before,
            // so a save triggered by another item does not store the temporary lock.
            json.WriteBoolean("isUnlock", item == _rewardedItem ? _rewardedWasUnlocked : item.isUnlock);
            json.WriteBoolean("isSelected", item.isSelected);
            json.WriteNumber("quantity", item.quantity);
            json.WriteNumber("price", item.price);
            json.WriteNumber("currency", (int)item.currency);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // A reference is written as the object's identity in this run; it is never read back.
    private static void WriteReference(Utf8JsonWriter json, string member, EngineObject? target)
    {
        json.WritePropertyName(member);
        if (!target.IsAlive())
        {
            json.WriteNullValue();
            return;
        }
        json.WriteStartObject();
        json.WriteNumber("instanceID", RuntimeHelpers.GetHashCode(target));
        json.WriteEndObject();
    }

    /// <summary>Copies the three saved members into the copy; an unreadable entry leaves the copy as authored.</summary>
    private static void ReadSavedState(string key, string text, Data_StoreItem item)
    {
        // Record defaults for members the entry lacks.
        var isUnlock = true;
        // Values are gathered in locals and copied to the item at the end, so an entry that fails
        // halfway, say with a good isUnlock but a text as quantity, changes nothing.
        var isSelected = false;
        var quantity = 0f;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            if (root.TryGetProperty("isUnlock", out var unlock)) isUnlock = unlock.GetBoolean();
            if (root.TryGetProperty("isSelected", out var selected)) isSelected = selected.GetBoolean();
            if (root.TryGetProperty("quantity", out var amount))
            {
                quantity = amount.GetSingle();
                // A number too large for a float, such as 1e50, can come back as infinity instead
                // of an error; it is rejected here because later additions and subtractions would
                // not change it.
                if (!float.IsFinite(quantity)) throw new JsonException("quantity is not a finite number");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning($"Saved store entry {key} cannot be read ({e.Message}); the item keeps its authored state.");
            // The broken entry is not deleted; the next SaveItensState overwrites it with the
            // state the copy has then.
            return;
        }
        item.isUnlock = isUnlock;
        item.isSelected = isSelected;
        item.quantity = quantity;
    }

    /// <summary>Puts the saved selection back in force: a Switch item is used again, a MultiSelect one only told again.</summary>
    private IEnumerator ReplayNextFrame()
    {
        // Waits one frame, so the rest of Awake and other start-up code can run and subscribe
        // before the use events are raised.
        yield return null;
        for (var i = 0; i < _replays.Count; i++)
        {
            var item = _replays[i];
            if (item.section?.useMode == Data_StoreSection.UseMode.MultiSelect)
            {
                // The selection may have been switched off during the frame of waiting; then there
                // is nothing to announce.
                if (!item.isSelected) continue;
                // UseItem is avoided here because it flips isSelected: a saved true would become
                // false and the item would be switched off at each start.
                item.OnUse.Invoke();
                OnItemUsed?.Invoke(item.id);
            }
            else
            {
                // Goes through the normal checks. If two items of a Switch section were saved as
                // selected, the later one stays selected, since each use deselects the others.
                UseItem(item);
            }
        }
        _replays.Clear();
    }

    // ---- buying ----

    public void BuyItem(Data_StoreItem instanceItem)
    {
        // Expects a store copy, as returned by GetItem; an authored record would be changed
        // itself, and its new state would not be saved.
        if (instanceItem is null)
        {
            Log.Warning("Cannot buy an item that does not exist.");
            return;
        }
        if (!CanBuyItem(instanceItem))
        {
            OnFailBuyItemEvents.Invoke();
            Log.Warning("Cannot buy " + instanceItem._name);
            return;
        }
        switch (instanceItem.currency)
        {
            case Currencies.IAP:
                BuyWithMoney(instanceItem);
                break;
            case Currencies.Rewarded:
                BuyWithAdvert(instanceItem);
                break;
            // Coins and gems complete at once; CanBuyItem has just made sure that the balance
            // covers the price.
            default:
                OnBuyItem(instanceItem);
                break;
        }
    }

    /// <summary>Completes a purchase of the item with this id without the buy checks and without touching any balance.</summary>
    public void BuyItemFree(Data_StoreItem item)
    {
        // The item is looked up by id, so an authored record may be passed in as well; the
        // purchase is made on the store's own copy.
        var copy = item is null ? null : GetItem(item.id, false);
        if (copy is null)
        {
            Log.Warning("Cannot give item " + (item is null ? "(none)" : item.id) + " for free: the store has no item with that id.");
            return;
        }
        CompletePurchase(copy, withdraw: false);
    }

    /// <summary>
    /// Tests the lock first, then the payment, then ownership. Each refusal logs its own reason,
    /// and BuyItem raises the failure event once for all of them.
    /// </summary>
    private bool CanBuyItem(Data_StoreItem item)
    {
        var name = item._name;
        if (!item.isUnlock)
        {
            Log.Warning("Item " + name + " is locked to buy.");
            return false;
        }
        // Real-money items need to be unlocked and nothing more here: the balance, ownership and
        // advert tests below do not apply to them.
        if (item.currency == Currencies.IAP) return true;
        if (item.currency is Currencies.Coins or Currencies.Gems)
        {
            var manager = GameManager.instance;
            if (!manager.IsAlive())
            {
                Log.Warning("Item " + name + " cannot be paid: there is no game manager holding the balances.");
                return false;
            }
            var balance = item.currency == Currencies.Coins ? manager.coins : manager.gems;
            // An exact balance is enough: with a price of 100, a balance of 100 passes and 99 is
            // refused.
            if (balance < item.price)
            {
                Log.Warning("Item " + name + " is too expensive.");
                return false;
            }
        }
        // Owning one blocks a second purchase in a NonConsumable section; in a Consumable section
        // the quantity may keep growing.
        if (item.quantity > 0f && item.section?.buyMode == Data_StoreSection.BuyMode.NonConsumable)
        {
            Log.Warning("Item " + name + " is non-consumable (can only have 1).");
            return false;
        }
        // One advert at a time, because _rewardedItem has room for a single waiting item.
        if (item.currency == Currencies.Rewarded && _rewardedItem is not null)
        {
            Log.Warning("Item " + name + " must wait: the advert for " + _rewardedItem._name + " is still running.");
            return false;
        }
        return true;
    }

    private void BuyWithMoney(Data_StoreItem item)
    {
        VantaIAP.PurchaseIAP(item.id);
        // The listener stays subscribed after a purchase, so a repeated purchase must not add
        // another: with two listeners, one payment would raise the quantity by 2.
        if (_iapListeners.ContainsKey(item)) return;
        var productId = VantaIAP.FullId(item.id);
        Action<string> listener = fullProductId =>
        {
            // The event is raised for every product, so each listener reacts to its own full id
            // alone.
            if (fullProductId == productId) OnBuyItem(item);
        };
        _iapListeners.Add(item, listener);
        VantaIAP.OnPurchaseSucess += listener;
    }

    /// <summary>
    /// Locks the item while the advert runs, which blocks buying and using it and makes its views
    /// show the locked panel. OnEarnRewarded or OnFailRewarded ends the wait.
    /// </summary>
    private void BuyWithAdvert(Data_StoreItem item)
    {
        _earnHandler ??= OnEarnRewarded;
        _failHandler ??= OnFailRewarded;
        // Assigned, not added, and set before the advert is shown, so that a result reported at
        // once already finds its handler.
        VantaAds.OnEarnRewarded = _earnHandler;
        VantaAds.OnFailRewarded = _failHandler;
        _rewardedItem = item;
        _rewardedWasUnlocked = item.isUnlock;
        item.isUnlock = false;
        UpdateAllViews();
        // With no advert integration set, the reward is granted after one second through
        // RewardedWithoutAdvert, which is started by name.
        if (VantaAds.ShowRewarded is { } show) show();
        else Invoke(nameof(RewardedWithoutAdvert), 1f);
    }

    private void RewardedWithoutAdvert()
    {
        Log.Warning("No rewarded action set (possible missing ad implementation), calling success");
        VantaAds.OnEarnRewarded?.Invoke();
    }

    private void OnEarnRewarded()
    {
        var item = EndAdvert();
        // EndAdvert gives null when no item is waiting, so a result reported a second time does
        // not grant the item twice.
        if (item is null) return;
        OnBuyItem(item);
        UpdateAllViews();
        SaveItensState();
    }

    private void OnFailRewarded()
    {
        if (EndAdvert() is null) return;
        OnFailBuyItemEvents.Invoke();
        UpdateAllViews();
        SaveItensState();
    }

    /// <summary>
    /// Clears the waiting item and both handlers before the caller goes on, so events raised by the
    /// purchase can already start another advert. Unlocking restores the earlier state, since
    /// CanBuyItem lets only unlocked items get this far.
    /// </summary>
    private Data_StoreItem? EndAdvert()
    {
        var item = _rewardedItem;
        _rewardedItem = null;
        VantaAds.OnEarnRewarded = null;
        VantaAds.OnFailRewarded = null;
        if (item is not null) item.isUnlock = true;
        return item;
    }

    private void OnBuyItem(Data_StoreItem item) => CompletePurchase(item, withdraw: true);

    /// <summary>
    /// The common end of all purchases. The quantity grows before OnBuy, so listeners see the new
    /// amount, while the balance still holds the price at that moment; it is taken after the items
    /// are saved. OnBuyItemEvents comes last, when items and balance are both up to date.
    /// </summary>
    private void CompletePurchase(Data_StoreItem item, bool withdraw)
    {
        item.quantity += 1f;
        item.OnBuy.Invoke();
        Log.Info("Buy " + item._name + " sucess.");
        SaveItensState();
        if (withdraw) WithdrawItemPrice(item);
        RegisterPurchaseOnAnalytics(item);
        OnBuyItemEvents.Invoke();
    }

    /// <summary>
    /// Charges by adding the negative price, so a price of 30 turns a balance of 100 into 70, and
    /// saves that balance. Real-money and rewarded items match no case and cost nothing here.
    /// </summary>
    private static void WithdrawItemPrice(Data_StoreItem item)
    {
        var manager = GameManager.instance;
        if (!manager.IsAlive()) return;
        switch (item.currency)
        {
            case Currencies.Gems:
                manager.AddGems(-item.price);
                manager.SaveGems();
                break;
            case Currencies.Coins:
                manager.AddCoins(-item.price);
                manager.SaveCoins();
                break;
        }
    }

    private static void RegisterPurchaseOnAnalytics(Data_StoreItem item) => VantaAnalytics.RegisterEvent("PurchaseItem:" + item.id);

    // ---- using ----

    public void UseItem(Data_StoreItem instanceItem)
    {
        if (instanceItem is null)
        {
            Log.Warning("Cannot use an item that does not exist.");
            return;
        }
        var name = instanceItem._name;
        if (!CanUseItem(instanceItem))
        {
            OnFailBuyItemEvents.Invoke();
            Log.Warning("Cannot use item " + name);
            return;
        }
        switch (instanceItem.section?.useMode)
        {
            case Data_StoreSection.UseMode.Switch:
                // Has to come before the selection: it clears the whole section, including this
                // item, which also receives OnStopUsing before its OnUse.
                UnselectAllItensOnSection(instanceItem);
                instanceItem.isSelected = true;
                instanceItem.OnUse.Invoke();
                Log.Info("Swtiched to " + name);
                break;
            case Data_StoreSection.UseMode.MultiSelect:
                // A second use switches the item off again. OnUse is raised both times, so its
                // listeners should read isSelected.
                instanceItem.isSelected = !instanceItem.isSelected;
                instanceItem.OnUse.Invoke();
                Log.Info("Enabled " + name);
                break;
            case Data_StoreSection.UseMode.Consume:
                instanceItem.quantity -= 1f;
                instanceItem.OnUse.Invoke();
                // The amount has already been lowered, so 1 is added back for the message: going
                // from 3 to 2 logs "Consumed 1 of 3".
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Consumed 1 of {0} {1}", instanceItem.quantity + 1f, name));
                break;
        }
        SaveItensState();
        OnItemUsed?.Invoke(instanceItem.id);
    }

    /// <summary>
    /// The item must be owned even where using it costs nothing, as in Switch and MultiSelect
    /// sections; an unlocked item with quantity 0 is refused.
    /// </summary>
    private static bool CanUseItem(Data_StoreItem item)
    {
        if (!item.isUnlock)
        {
            Log.Warning("Cannot use item " + item._name + ", it`s locked.");
            return false;
        }
        if (item.quantity == 0f)
        {
            Log.Warning("Cannot use item " + item._name + ", you have none of them.");
            return false;
        }
        return true;
    }

    private void UnselectAllItensOnSection(Data_StoreItem item)
    {
        if (item.section is { } section)
        {
            foreach (var other in section.instancedItens)
            {
                other.isSelected = false;
                // Raised on each copy of the section, whether or not it was selected, so listeners
                // must cope with a stop that had no use before it.
                other.OnStopUsing.Invoke();
            }
        }
        // The other views do not listen to this item's OnUse, so they are refreshed together 0.1
        // seconds later, when the new selection is already set.
        Invoke(nameof(UpdateAllViews), 0.1f);
    }

    // ---- views ----

    public void InstanceViewsOfSection(Data_StoreSection section, GameObject? parent)
    {
        // Works on the authored section. The views get authored records as targets and are matched
        // with the store's copies by name once they are enabled.
        if (!parent.IsAlive()) return;
        if (!section.viewTemplate.IsAlive())
        {
            Log.Warning("Section " + section._name + " has no view template; its items are not shown.");
            return;
        }
        foreach (var item in section.items)
        {
            if (item is null) continue;
            var go = Instantiate(section.viewTemplate, parent.transform);
            go.name = item._name + " Item View";
            var view = go.GetComponent<View_StoreItem>();
            if (!view.IsAlive())
            {
                Log.Warning("The view template of section " + section._name + " has no View_StoreItem.");
                continue;
            }
            view.targetSection = section;
            view.targetItem = item;
            // No copy is wired yet, so this first refresh draws the authored picture, name and
            // quantity.
            view.UpdateView();
        }
    }

    public void UpdateAllViews()
    {
        // An index loop that reads Count afresh keeps working if a refresh adds or removes a view,
        // where foreach would throw.
        for (var i = 0; i < itemViews.Count; i++)
        {
            var view = itemViews[i];
            if (view.IsAlive()) view.UpdateView();
        }
    }

    /// <summary>
    /// Turns a view's authored target into the store's copy. A view with a target section is
    /// searched there alone; one without takes the first item of that name in any section.
    /// </summary>
    public void UpdateItensOnView(View_StoreItem view)
    {
        if (!view.IsAlive() || view.targetItem is null) return;
        var copy = view.targetSection is { } section
            ? GetItem(view.targetItem._name, section._name)
            : GetItem(view.targetItem._name);
        if (copy is null)
        {
            Log.Warning("View " + view.name + " shows " + view.targetItem._name + ", which the store does not sell.");
            return;
        }
        view.item = copy;
        // CopyFor gives each copy its section, so it is not null here.
        view.ChangeSection(copy.section!);
        view.SetItemEvents();
        view.UpdateView();
    }
}
