namespace Vantaworks;

/// <summary>A button that asks for a rewarded advert; its placement is set when it starts.</summary>
public class Behaviour_RewardedButton : Behaviour
{
    [SerializeField] private string _placement = "";

    public string placement => _placement;

    public override void Start()
    {
        VantaAds.SetRewardedPlacement(_placement);
        var button = GetComponent<Button>();
        if (!button.IsAlive())
        {
            Log.Warning($"{name}: Behaviour_RewardedButton needs a Button on its object; no advert is requested on click.");
            return;
        }
        button.onClick.AddListener(ShowRewarded);
    }

    private static void ShowRewarded() => VantaAds.ShowRewarded?.Invoke();
}
