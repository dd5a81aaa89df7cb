/*
 * Draws one store item and passes its buttons on to the store. A frame after being enabled, the
 * view adds itself to the store's list, and the store wires it to the run-time copy that matches
 * targetItem. From then on UpdateView redraws everything from that copy, called by the copy's
 * OnBuy and OnUse events or by the store's UpdateAllViews. Until the wiring is done, item is null
 * and the view falls back to the authored target.
 */
using System.Collections;
using System.Globalization;

namespace Vantaworks;

/// <summary>
/// Shows one store item: one of four state panels (locked, buyable, owned, in use), its picture, the
/// picture of its currency, its name, price and quantity. Its buttons call <see cref="BuyItem"/> and <see cref="UseItem"/>.
/// </summary>
public class View_StoreItem : Behaviour
{
    public enum ViewMode
    {
        Lock = 0,
        Buyable = 1,
        Selectable = 2,
        Select = 3,
    }

    /// <summary>
    /// Worked out again at each UpdateView, so a value set in the editor lasts until the first
    /// refresh.
    /// </summary>
    [SerializeField] private ViewMode _viewMode = ViewMode.Lock;
    public Data_StoreSection? targetSection;
    public Data_StoreItem? targetItem;
    [NonSerialized] public Data_StoreSection? section;
    /// <summary>
    /// The store's copy, which carries the player's state; the buttons do nothing but log a warning
    /// while it is null.
    /// </summary>
    [NonSerialized] public Data_StoreItem? item;
    [SerializeField] private GameObject? _lockViewObj;
    [SerializeField] private GameObject? _buyableViewObj;
    [SerializeField] private GameObject? _selectableViewObj;
    [SerializeField] private GameObject? _selectViewObj;
    [SerializeField] private List<Image> _itemImgFields = new();
    [SerializeField] private List<Image> _currencyImgFields = new();
    [SerializeField] private List<Text> _nameShowerTexts = new();
    [SerializeField] private List<Text> _quantityShowerTexts = new();
    [SerializeField] private List<Text> _priceShowerTexts = new();

    // The copy whose callback lists hold this view's refresh, so a re-enabled view adds them once.
    private Data_StoreItem? _eventsItem;
    // The price and quantity as last written, with their texts: views are refreshed on every store
    // change, and a number that did not change is not formatted again.
    private float _shownPrice = float.NaN;
    private string _priceText = "";
    private float _shownQuantity = float.NaN;
    private string _quantityText = "";
    private CultureInfo? _textCulture;
    private Action? _onItemBuy;
    private Action? _onItemUse;

    public ViewMode viewMode => _viewMode;

    public override void OnEnable() => StartCoroutine(EnableNextFrame());

    /// <summary>
    /// Only the place in the store's list is given up. The item and its listeners stay, so enabling
    /// the view again does not wire them twice.
    /// </summary>
    public override void OnDisable() => RemoveFromStore();

    public void BuyItem()
    {
        var store = Manager_Store.instance;
        if (!store.IsAlive() || item is null)
        {
            Log.Warning("View " + name + " cannot buy: " + (item is null ? "it is not wired to a store item yet." : "there is no store."));
            return;
        }
        store.BuyItem(item);
    }

    public void UseItem()
    {
        var store = Manager_Store.instance;
        if (!store.IsAlive() || item is null)
        {
            Log.Warning("View " + name + " cannot use its item: " + (item is null ? "it is not wired to a store item yet." : "there is no store."));
            return;
        }
        store.UseItem(item);
    }

    /// <summary>
    /// Shows another store copy directly, without the look-up by name; targetItem and section keep
    /// their values.
    /// </summary>
    public void ChangeItem(Data_StoreItem instanceItem)
    {
        item = instanceItem;
        SetItemEvents();
        UpdateView();
    }

    public void ChangeSection(Data_StoreSection instanceSection) => section = instanceSection;

    public void UpdateView()
    {
        // The item's callbacks can outlive this view, so a call may arrive after the view was
        // destroyed.
        if (!this.IsAlive()) return;
        // All panels go off first and one comes on at the end, after UpdateViewMode has chosen it,
        // so two states are not left showing together.
        DisableMyViews();
        UpdateViewMode();
        UpdateItemImages();
        UpdateCurrencyImages();
        UpdateNameTexts();
        UpdatePriceTexts();
        UpdateQuantityTexts();
        PanelOf(_viewMode)?.SetActive(true);
    }

    private IEnumerator EnableNextFrame()
    {
        // By the next frame the store has built its copies and has set the targets of a view it
        // has just created.
        yield return null;
        EnableBehaviour();
    }

    private void EnableBehaviour()
    {
        SetOnStore();
        UpdateView();
    }

    private void SetOnStore()
    {
        var store = Manager_Store.instance;
        if (!store.IsAlive()) return;
        // Guards against a double entry, which would refresh this view twice in each
        // UpdateAllViews.
        if (!store.itemViews.Contains(this)) store.itemViews.Add(this);
        store.UpdateItensOnView(this);
    }

    private void RemoveFromStore()
    {
        var store = Manager_Store.instance;
        if (store.IsAlive()) store.itemViews.Remove(this);
    }

    internal void SetItemEvents()
    {
        // Compares the copy itself, so wiring the same item again adds nothing, while a different
        // item gets its own listeners.
        if (item is null || item == _eventsItem) return;
        _onItemBuy ??= OnItemBuy;
        _onItemUse ??= OnItemUse;
        item.OnUse.AddListener(_onItemUse);
        item.OnBuy.AddListener(_onItemBuy);
        _eventsItem = item;
    }

    private void OnItemBuy() => UpdateView();

    private void OnItemUse() => UpdateView();

    private void DisableMyViews()
    {
        _lockViewObj?.SetActive(false);
        _buyableViewObj?.SetActive(false);
        _selectableViewObj?.SetActive(false);
        _selectViewObj?.SetActive(false);
    }

    private GameObject? PanelOf(ViewMode mode) => mode switch
    {
        ViewMode.Lock => _lockViewObj,
        ViewMode.Buyable => _buyableViewObj,
        ViewMode.Selectable => _selectableViewObj,
        _ => _selectViewObj,
    };

    /// <summary>
    /// The order of the tests decides. An owned item stays Selectable even with an empty balance,
    /// because ownership is tested before the price. Lock stands for two cases: a locked item and
    /// one the player cannot afford, so at a price of 50 a balance of 49 gives Lock and 50 gives
    /// Buyable.
    /// </summary>
    private void UpdateViewMode()
    {
        if (item is null)
        {
            _viewMode = ViewMode.Buyable;
            return;
        }
        var manager = GameManager.instance;
        // Without a game manager the balances count as 0, so coin and gem items with a price above
        // 0 show as locked unless owned.
        var coins = manager.IsAlive() ? manager.coins : 0f;
        var gems = manager.IsAlive() ? manager.gems : 0f;
        if (!item.isUnlock) _viewMode = ViewMode.Lock;
        else if (item.isSelected) _viewMode = ViewMode.Select;
        else if (item.quantity > 0f) _viewMode = ViewMode.Selectable;
        else if ((item.currency == Currencies.Coins && coins < item.price) || (item.currency == Currencies.Gems && gems < item.price)) _viewMode = ViewMode.Lock;
        else _viewMode = ViewMode.Buyable;
    }

    /// <summary>
    /// Prefers the copy with the player's state; the authored target fills in before the wiring.
    /// </summary>
    private Data_StoreItem? shown => item ?? targetItem;

    private void UpdateItemImages()
    {
        var sprite = shown?.sprite;
        for (var i = 0; i < _itemImgFields.Count; i++)
        {
            if (_itemImgFields[i].IsAlive()) _itemImgFields[i].sprite = sprite;
        }
    }

    private void UpdateCurrencyImages()
    {
        if (targetItem is null) return;
        var store = Manager_Store.instance;
        if (!store.IsAlive())
        {
            Log.Warning("Currencies sprites at " + targetItem._name + " will only update in play mode!.");
            return;
        }
        // A real-money item has no currency picture, so its fields are set to null.
        var sprite = targetItem.currency switch
        {
            Currencies.Rewarded => store.rewardedSprite,
            Currencies.Gems => store.gemSprite,
            Currencies.Coins => store.coinSprite,
            _ => null,
        };
        for (var i = 0; i < _currencyImgFields.Count; i++)
        {
            if (_currencyImgFields[i].IsAlive()) _currencyImgFields[i].sprite = sprite;
        }
    }

    private void UpdateNameTexts()
    {
        var text = shown?.exhibitionName ?? "";
        SetTexts(_nameShowerTexts, text);
    }

    private void UpdatePriceTexts()
    {
        // Leaves the texts untouched for real-money items and before the wiring, so the authored
        // price is not shown in between.
        if (item is null || item.currency == Currencies.IAP) return;
        SetTexts(_priceShowerTexts, item.currency == Currencies.Rewarded ? "Claim" : NumberText(item.price, ref _shownPrice, ref _priceText));
    }

    private void UpdateQuantityTexts()
    {
        if (shown is not { } current) return;
        SetTexts(_quantityShowerTexts, NumberText(current.quantity, ref _shownQuantity, ref _quantityText));
    }

    /// <summary>
    /// Returns the cached text unless the number or the culture changed. The ref parameters point
    /// at the price or the quantity fields, so both numbers share this code but keep separate
    /// caches.
    /// </summary>
    private string NumberText(float value, ref float shown, ref string text)
    {
        var culture = CultureInfo.CurrentCulture;
        if (!value.Equals(shown) || !ReferenceEquals(culture, _textCulture))
        {
            if (!ReferenceEquals(culture, _textCulture))
            {
                // Another culture: both numbers are written afresh.
                _shownPrice = float.NaN;
                // NaN differs from ordinary numbers, so it forces a rewrite. If the price call
                // notices the new culture, an unchanged quantity of 3 is still formatted again in
                // its own call.
                _shownQuantity = float.NaN;
                _textCulture = culture;
            }
            // Stored after the reset above, which may have just put NaN into this same field.
            shown = value;
            text = value.ToString(culture);
        }
        return text;
    }

    private static void SetTexts(List<Text> texts, string value)
    {
        // Empty or destroyed entries in the list are skipped, so a view may leave slots unfilled.
        for (var i = 0; i < texts.Count; i++)
        {
            if (texts[i].IsAlive()) texts[i].text = value;
        }
    }
}
