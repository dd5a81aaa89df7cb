namespace Vantaworks;

/// <summary>The addresses of the game's store pages; the Android one is used.</summary>
public class Data_GameStoreUrl : DataAsset
{
    public const string RESOURCE = "Vantaworks/StoreUrl";

    [SerializeField] private string _androidGameUrl = "";
    [SerializeField] private string _iosGameUrl = "";

    public string androidGameUrl { get => _androidGameUrl; set => _androidGameUrl = value ?? ""; }
    public string iosGameUrl { get => _iosGameUrl; set => _iosGameUrl = value ?? ""; }

    /// <summary>The asset in content, or null (quietly) when there is none.</summary>
    public static Data_GameStoreUrl? LoadShipped() => Resources.Exists(RESOURCE) ? Resources.Load<Data_GameStoreUrl>(RESOURCE) : null;
}
