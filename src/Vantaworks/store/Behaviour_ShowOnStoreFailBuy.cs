namespace Vantaworks;

/// <summary>Shows its own object whenever the store refuses a purchase or a use; hides it at start.</summary>
public class Behaviour_ShowOnStoreFailBuy : Behaviour
{
    private Action? _show;

    public override void Start()
    {
        var store = Manager_Store.instance;
        if (store.IsAlive())
        {
            _show = Show;
            store.OnFailBuyItemEvents.AddListener(_show);
        }
        else
        {
            Log.Warning("Behaviour_ShowOnStoreFailBuy on " + name + " found no store; it will never show.");
        }
        gameObject.SetActive(false);
    }

    private void Show()
    {
        if (this.IsAlive()) gameObject.SetActive(true);
    }
}
