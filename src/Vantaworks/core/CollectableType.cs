namespace Vantaworks;

/// <summary>Which of the game manager's counters a collectable adds to.</summary>
public enum CollectableType
{
    Score = 0,
    Coin = 1,
    Gem = 2,
}
