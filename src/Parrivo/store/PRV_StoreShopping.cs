using Vantaworks;

namespace Parrivo;

/// <summary>
/// What the autoplay shopper goes by: the cheapest item to wear that the player lacks and can pay
/// for in coins or gems, and whether the store page was opened by a trip from the title screen.
/// </summary>
public static class PRV_StoreShopping
{
    /// <summary>Set by the title's shopper as it opens the store; the store's bot goes back when it is done.</summary>
    public static bool tripFromMenu { get; set; }

    /// <summary>Set when a trip bought nothing, so the title plays instead of going round again.</summary>
    public static bool lastTripFailed { get; set; }

    /// <summary>The cheapest unlocked item not owned, paid in coins or gems the player has; boosts are left for the levels.</summary>
    public static Data_StoreItem? CheapestAffordable(Manager_Store? store)
    {
        if (!store.IsAlive()) return null;
        var manager = GameManager.instance;
        var coins = manager.IsAlive() ? manager.coins : 0f;
        var gems = manager.IsAlive() ? manager.gems : 0f;
        Data_StoreItem? best = null;
        foreach (var section in store.instancedSections)
        {
            if (section.useMode == Data_StoreSection.UseMode.Consume) continue;
            foreach (var item in section.instancedItens)
            {
                if (!item.isUnlock || item.quantity > 0f) continue;
                var affordable = item.currency switch
                {
                    Currencies.Coins => item.price <= coins,
                    Currencies.Gems => item.price <= gems,
                    _ => false,
                };
                if (affordable && (best is null || item.price < best.price)) best = item;
            }
        }
        return best;
    }
}
