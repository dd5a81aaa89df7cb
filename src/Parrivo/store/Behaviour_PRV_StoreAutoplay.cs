using System.Collections;
using System.Globalization;
using Vantaworks;

namespace Parrivo;

/// <summary>
/// The store's part of --autoplay: prints every item as its view shows it, buys and puts on the
/// cheapest item it can afford and lacks, then claims a rewarded one, printing what it did.
/// </summary>
public class Behaviour_PRV_StoreAutoplay : Behaviour
{
    [SerializeField] private float _startDelay = 1f;
    [SerializeField] private float _stepDelay = 0.6f;

    public override void Start()
    {
        if (Autoplay.enabled) StartCoroutine(Shop());
    }

    private IEnumerator Shop()
    {
        yield return new WaitForSeconds(_startDelay);
        var store = Manager_Store.instance;
        if (!store.IsAlive())
        {
            Log.Warning("Store autoplay: there is no store to shop in.");
            yield break;
        }
        store.UpdateAllViews();
        PrintBalance();
        foreach (var view in store.itemViews)
        {
            if (view.IsAlive() && view.item is { } item)
                Print($"{item.id} {view.viewMode} {item.quantity.ToString(CultureInfo.InvariantCulture)}");
        }

        if (Cheapest(store, rewarded: false) is { } bought)
        {
            yield return BuyAndUse(bought);
        }
        if (Cheapest(store, rewarded: true) is { } claimed)
        {
            yield return BuyAndUse(claimed);
        }
        PrintBalance();
        Print("done");
        Autoplay.ReportResult("store");
    }

    private IEnumerator BuyAndUse(View_StoreItem view)
    {
        var item = view.item!;
        var before = item.quantity;
        view.BuyItem();
        // A rewarded item is paid a moment later, once its advert has been watched.
        var waited = 0f;
        while (item.quantity == before && waited < 5f)
        {
            waited += Time.deltaTime;
            yield return null;
        }
        if (item.quantity == before)
        {
            Print("could not buy " + item.id);
            yield break;
        }
        Print("bought " + item.id);
        yield return new WaitForSeconds(_stepDelay);
        view.UseItem();
        Print("used " + item.id);
        yield return new WaitForSeconds(_stepDelay);
    }

    /// <summary>The cheapest item to wear, not owned, whose view offers it: paid in coins or gems, or a rewarded one.</summary>
    private static View_StoreItem? Cheapest(Manager_Store store, bool rewarded)
    {
        View_StoreItem? best = null;
        foreach (var view in store.itemViews)
        {
            if (!view.IsAlive() || view.item is not { } item || view.viewMode != View_StoreItem.ViewMode.Buyable || item.quantity > 0f) continue;
            // Boosts are spent in a level, not in the store.
            if (item.section?.useMode == Data_StoreSection.UseMode.Consume) continue;
            var fits = rewarded ? item.currency == Currencies.Rewarded : item.currency is Currencies.Coins or Currencies.Gems;
            if (fits && (best is null || item.price < best.item!.price)) best = view;
        }
        return best;
    }

    private static void PrintBalance()
    {
        var manager = GameManager.instance;
        if (manager.IsAlive())
            Print($"coins {manager.coins.ToString(CultureInfo.InvariantCulture)} gems {manager.gems.ToString(CultureInfo.InvariantCulture)}");
    }

    // The log's console sink prints it for a headless run.
    private static void Print(string line) => Log.Info("store: " + line);
}
