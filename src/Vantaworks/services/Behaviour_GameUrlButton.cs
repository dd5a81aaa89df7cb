namespace Vantaworks;

/// <summary>A button that opens the game's store page outside the game.</summary>
public class Behaviour_GameUrlButton : Behaviour
{
    public override void Start()
    {
        var button = GetComponent<Button>();
        if (!button.IsAlive())
        {
            Log.Warning($"{name}: Behaviour_GameUrlButton needs a Button on its object; no store page opens on click.");
            return;
        }
        button.onClick.AddListener(OpenGameUrl);
    }

    public void OpenGameUrl()
    {
        var url = Data_GameStoreUrl.LoadShipped();
        if (url is null || string.IsNullOrWhiteSpace(url.androidGameUrl))
        {
            Log.Warning("Cannot open the game's store page: the game url is not set on resources.");
            return;
        }
        // The platform opener checks the address and never goes through a shell.
        Application.OpenURL(url.androidGameUrl);
    }
}
