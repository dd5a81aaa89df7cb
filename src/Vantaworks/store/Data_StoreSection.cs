namespace Vantaworks;

/// <summary>
/// One section of the store: its items, whether they can be bought more than once and how using one
/// affects the others. The store works on copies; the authored section is never changed.
/// </summary>
public sealed class Data_StoreSection : DataAsset
{
    public enum BuyMode
    {
        NonConsumable = 0,
        Consumable = 1,
    }

    public enum UseMode
    {
        Switch = 0,
        MultiSelect = 1,
        Consume = 2,
    }

    public string _name = "";
    public string id = "";
    public BuyMode buyMode = BuyMode.NonConsumable;
    public UseMode useMode = UseMode.Switch;
    public GameObject? viewTemplate;
    public List<Data_StoreItem> items = new();

    // Filled by the store with copies only; never authored.
    [NonSerialized] public List<Data_StoreItem> instancedItens = new();
}
