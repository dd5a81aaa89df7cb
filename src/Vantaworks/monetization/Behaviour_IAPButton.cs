/*
 * Wires the Button on the same object to VantaIAP.PurchaseIAP at the start step, passing the
 * configured product id.
 */
namespace Vantaworks;

/// <summary>A button that requests the purchase of one product.</summary>
public class Behaviour_IAPButton : Behaviour
{
    /// <summary>
    /// Short id, without the application identifier that PurchaseIAP puts in front.
    /// </summary>
    [SerializeField] private string _iapID = "";

    public string iapID => _iapID;

    public override void Start()
    {
        var button = GetComponent<Button>();
        if (!button.IsAlive())
        {
            Log.Warning($"{name}: Behaviour_IAPButton needs a Button on its object; nothing is purchased on click.");
            return;
        }
        button.onClick.AddListener(Purchase);
    }

    private void Purchase() => VantaIAP.PurchaseIAP(_iapID);
}
