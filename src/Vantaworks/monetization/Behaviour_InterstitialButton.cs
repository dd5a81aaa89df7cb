namespace Vantaworks;

/// <summary>A button that asks for an interstitial advert; its placement is set when it starts.</summary>
public class Behaviour_InterstitialButton : Behaviour
{
    [SerializeField] private string _placement = "";

    public string placement => _placement;

    public override void Start()
    {
        VantaAds.SetInterstitialPlacement(_placement);
        var button = GetComponent<Button>();
        if (!button.IsAlive())
        {
            Log.Warning($"{name}: Behaviour_InterstitialButton needs a Button on its object; no advert is requested on click.");
            return;
        }
        button.onClick.AddListener(ShowInterstitial);
    }

    private static void ShowInterstitial() => VantaAds.ShowInterstitial?.Invoke();
}
