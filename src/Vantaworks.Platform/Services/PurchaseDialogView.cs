/*
 * Holds the callback of one purchase question and passes on whichever comes first: Buy, Cancel or
 * the destruction of the object.
 */
namespace Vantaworks.Platform;

/// <summary>The live confirmation panel: answers once, then goes away.</summary>
internal sealed class PurchaseDialogView : Behaviour
{
    private Action<bool>? _answer;

    internal Button? buy;
    internal Button? cancel;

    internal void Open(Action<bool> answer)
    {
        _answer = answer;
        buy?.onClick.AddListener(Buy);
        cancel?.onClick.AddListener(Cancel);
    }

    public override void OnDestroy() => Answer(false);

    private void Buy()
    {
        Answer(true);
        Destroy(gameObject);
    }

    private void Cancel()
    {
        Answer(false);
        Destroy(gameObject);
    }

    /// <summary>
    /// The field is cleared before the call, so the OnDestroy that follows a Buy click finds null
    /// and sends no cancel.
    /// </summary>
    private void Answer(bool buyIt)
    {
        var answer = _answer;
        _answer = null;
        answer?.Invoke(buyIt);
    }
}
