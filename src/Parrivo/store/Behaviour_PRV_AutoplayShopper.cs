using Vantaworks;

namespace Parrivo;

/// <summary>
/// With --autoplay, goes shopping when the player can afford an item it lacks: on the title screen it
/// presses STORE (the store page's bot buys, wears and comes back); bound to a level's win it presses
/// the win panel's Menu instead of Next, holding Next back so the level bot does not press it too.
/// Otherwise it does nothing and play goes on as before.
/// </summary>
public class Behaviour_PRV_AutoplayShopper : Behaviour
{
    // The button that leads towards the store: STORE on the title, Menu on a win panel.
    [SerializeField] private Button? _button;
    // Buttons made unpressable once the trip is decided (the win panel's Next).
    [SerializeField] private List<Button> _holdBack = new();
    // Off: look at once the scene starts (the title). On: look once the level is won.
    [SerializeField] private bool _afterWin;
    [SerializeField] private float _delay = 2.9f;
    [SerializeField] private float _retryInterval = 0.25f;

    // The last record printed and the ids it names: the same outfit, level after level, is not written out again.
    private static readonly List<string> WornIds = new();
    private static string? _wornLine;

    private GameManager? _subscribed;
    private bool _going;

    public override void Start()
    {
        if (!Autoplay.enabled) return;
        if (!_afterWin)
        {
            InvokeRepeating(nameof(Check), _delay, _retryInterval);
            return;
        }
        var gm = GameManager.instance;
        if (!gm.IsAlive())
        {
            Log.Warning($"Autoplay shopper '{name}': the scene has no game manager, so there is no win to shop after.");
            return;
        }
        _subscribed = gm;
        gm.OnWin += OnWin;
        // The run's record of what the hero came dressed in (the store puts it on a frame after waking).
        Invoke(nameof(PrintWorn), 0.1f);
    }

    private void PrintWorn()
    {
        var store = Manager_Store.instance;
        if (!store.IsAlive()) return;
        if (_wornLine is null || !StillWorn(store))
        {
            WornIds.Clear();
            var worn = new System.Text.StringBuilder("store: wearing");
            foreach (var section in store.instancedSections)
            {
                if (section.useMode == Data_StoreSection.UseMode.Consume) continue;
                foreach (var item in section.instancedItens)
                {
                    if (!item.isSelected) continue;
                    WornIds.Add(item.id);
                    worn.Append(' ').Append(item.id);
                }
            }
            _wornLine = worn.ToString();
        }
        Log.Info(_wornLine);
    }

    /// <summary>Whether the items worn now are those of the last record, in the same order.</summary>
    private static bool StillWorn(Manager_Store store)
    {
        var n = 0;
        foreach (var section in store.instancedSections)
        {
            if (section.useMode == Data_StoreSection.UseMode.Consume) continue;
            foreach (var item in section.instancedItens)
            {
                if (!item.isSelected) continue;
                if (n >= WornIds.Count || !string.Equals(WornIds[n], item.id, StringComparison.Ordinal)) return false;
                n++;
            }
        }
        return n == WornIds.Count;
    }

    public override void OnDestroy()
    {
        if (_subscribed is null) return;
        _subscribed.OnWin -= OnWin;
        _subscribed = null;
    }

    // The win pays its coins first; the level bot presses Next a little later.
    private void OnWin() => InvokeRepeating(nameof(Check), _delay, _retryInterval);

    private void Check()
    {
        if (!_going)
        {
            if (!_afterWin && PRV_StoreShopping.lastTripFailed)
            {
                PRV_StoreShopping.lastTripFailed = false;
                CancelInvoke(nameof(Check));
                return;
            }
            var item = PRV_StoreShopping.CheapestAffordable(Manager_Store.instance);
            if (item is null)
            {
                CancelInvoke(nameof(Check));
                return;
            }
            _going = true;
            foreach (var b in _holdBack)
            {
                if (b.IsAlive()) b.interactable = false;
            }
            Log.Info(_afterWin ? $"store: to the menu to shop for {item.id}" : $"store: going shopping for {item.id}");
        }
        // Pressed once it is shown, as a player would.
        if (!_button.IsAlive() || !_button.gameObject.activeInHierarchy || !_button.interactable) return;
        CancelInvoke(nameof(Check));
        if (!_afterWin) PRV_StoreShopping.tripFromMenu = true;
        _button.Click();
    }
}
