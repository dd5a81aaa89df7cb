namespace Vantaworks.Platform;

/// <summary>Asks the player to confirm a purchase at the shown price.</summary>
public interface IPurchaseConfirmation
{
    /// <summary>Shows <paramref name="offer"/>; <paramref name="answer"/> is called once, true to buy, false to cancel.</summary>
    void Ask(PurchasePrice offer, Action<bool> answer);
}
