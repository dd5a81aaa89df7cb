namespace Vantaworks;

/// <summary>How a store item is paid.</summary>
public enum Currencies
{
    Coins = 0,
    Gems = 1,
    IAP = 2,
    Rewarded = 3,
}
