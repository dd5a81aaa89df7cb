using Vantaworks;

namespace Parrivo;

/// <summary>Shows its targets while a store item is selected (for items switched on and off by themselves).</summary>
public class Behaviour_PRV_ShowWhenSelected : Behaviour
{
    [SerializeField] private Data_StoreItem? _item;
    [SerializeField] private List<GameObject> _targets = new();

    /// <summary>Bind to the item's use event: it is raised both when the item goes on and when it goes off.</summary>
    public void UpdateShown()
    {
        var store = Manager_Store.instance;
        var copy = store.IsAlive() && _item is not null ? store.GetItem(_item.id, false) : null;
        var show = copy is not null && copy.isSelected;
        for (var i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].IsAlive()) _targets[i].SetActive(show);
        }
    }
}
