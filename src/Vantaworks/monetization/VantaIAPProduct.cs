namespace Vantaworks;

/// <summary>A real-money product: its full store id, its kind and what delivers it to the player.</summary>
public sealed record VantaIAPProduct(string id, IAPProductType type, Action useAction);
