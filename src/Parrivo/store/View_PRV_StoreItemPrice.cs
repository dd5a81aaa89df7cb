using Vantaworks;

namespace Parrivo;

/// <summary>
/// Shows the money price of a real-money store item on its view, as the purchase service prices it;
/// the store view leaves those texts to it.
/// </summary>
public class View_PRV_StoreItemPrice : Behaviour
{
    [SerializeField] private View_StoreItem? _view;
    [SerializeField] private List<Text> _priceTexts = new();
    [SerializeField] private List<Image> _currencyImages = new();
    [SerializeField] private string _unpricedText = "—";

    private Data_StoreItem? _shown;

    public override void Update()
    {
        // The view is wired a frame after it is enabled; price it once it is.
        var item = _view.IsAlive() ? _view.item : null;
        if (item is null || item == _shown) return;
        _shown = item;
        if (item.currency != Currencies.IAP) return;
        var text = VantaPurchaseSetup.TryGetDisplayPrice(VantaIAP.FullId(item.id), out var price) ? price : _unpricedText;
        for (var i = 0; i < _priceTexts.Count; i++)
        {
            if (_priceTexts[i].IsAlive()) _priceTexts[i].text = text;
        }
        // Money has no coin picture: the price takes the whole button.
        for (var i = 0; i < _currencyImages.Count; i++)
        {
            if (!_currencyImages[i].IsAlive()) continue;
            _currencyImages[i].enabled = false;
            if (_priceTexts.Count > i && _priceTexts[i].IsAlive()) _priceTexts[i].rectTransform.anchoredPosition = Vector2.Zero;
        }
    }
}
