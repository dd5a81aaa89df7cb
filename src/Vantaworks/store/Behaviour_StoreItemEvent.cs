namespace Vantaworks;

/// <summary>
/// Turns a store item's buy, use and stop-using callbacks into scene events; without an item, tells
/// the scene the id of every item used.
/// </summary>
public class Behaviour_StoreItemEvent : Behaviour
{
    [SerializeField] private Data_StoreItem? _itemReference;
    public SceneEvent OnBuy = new();
    public SceneEvent OnUse = new();
    public SceneEvent OnStopUsing = new();
    public SceneEvent<string> OnItemUseID = new();
    private Manager_Store? _store;

    public Data_StoreItem? itemReference => _itemReference;

    public override void Start()
    {
        _store = Manager_Store.instance;
        if (!_store.IsAlive())
        {
            Log.Warning("Behaviour_StoreItemEvent on " + name + " found no store; it stays idle.");
            return;
        }
        if (_itemReference is null)
        {
            _store.OnItemUsed += UsedItem;
            return;
        }
        var copy = _store.GetItem(_itemReference.id, false);
        if (copy is null)
        {
            Log.Warning("Behaviour_StoreItemEvent on " + name + ": the store sells no item " + _itemReference.id + ".");
            return;
        }
        copy.OnBuy.AddListener(Bought);
        copy.OnUse.AddListener(Used);
        copy.OnStopUsing.AddListener(StoppedUsing);
        if (copy.isSelected) OnUse.Invoke();
    }

    // The store may outlive this object; a gone component answers nothing.
    private void Bought()
    {
        if (this.IsAlive()) OnBuy.Invoke();
    }

    private void Used()
    {
        if (this.IsAlive()) OnUse.Invoke();
    }

    private void StoppedUsing()
    {
        if (this.IsAlive()) OnStopUsing.Invoke();
    }

    private void UsedItem(string id)
    {
        if (this.IsAlive()) OnItemUseID.Invoke(id);
    }
}
