using System.Text.Json.Serialization;

namespace Vantaworks;

/// <summary>
/// One item of the store as designers author it. The store works on a copy whose
/// <see cref="isUnlock"/>, <see cref="isSelected"/> and <see cref="quantity"/> are the player's
/// saved state; every other field always comes from the authored record.
/// </summary>
public sealed class Data_StoreItem : DataAsset
{
    /// <summary>Raised each time the item is bought, after its quantity has grown.</summary>
    public sealed class OnBuyEvents : SceneEvent
    {
    }

    /// <summary>Raised each time the item is used.</summary>
    public sealed class OnUseEvents : SceneEvent
    {
    }

    /// <summary>Raised when a Switch section deselects the item.</summary>
    public sealed class OnStopUsingEvents : SceneEvent
    {
    }

    public Data_StoreSection? section;
    public string _name = "";
    public string exhibitionName = "";
    public string id = "";
    public Sprite? sprite;
    public bool isUnlock = true;
    public bool isSelected;
    public float quantity;
    public float price;
    public Currencies currency = Currencies.Coins;

    // Run-time callbacks of views and item events; never authored, never saved.
    [NonSerialized] public OnBuyEvents OnBuy = new();
    [NonSerialized] public OnUseEvents OnUse = new();
    [NonSerialized] public OnStopUsingEvents OnStopUsing = new();

    /// <summary>A run-time copy: every designer field of this record, fresh callback lists, the given section.</summary>
    internal Data_StoreItem CopyFor(Data_StoreSection sectionCopy)
    {
        var copy = Instantiate(this);
        copy.name = name;
        copy.section = sectionCopy;
        return copy;
    }
}
