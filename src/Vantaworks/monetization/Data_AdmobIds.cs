/*
 * Stores the ids that VantaAdmobSetup.LoadData copies from the resource at its IDS_RESOURCE path.
 * Because they are copied, a later change here takes effect only after another LoadData, and then
 * only for adverts created afterwards.
 */
namespace Vantaworks;

/// <summary>The game's ad-unit ids, per kind and platform; an empty id falls back to the network's test unit.</summary>
public class Data_AdmobIds : DataAsset
{
    [SerializeField] private string _androidBannerId = "";
    [SerializeField] private string _androidInterstitialId = "";
    [SerializeField] private string _androidRewardedId = "";
    [SerializeField] private string _iosBannerId = "";
    [SerializeField] private string _iosInterstitialId = "";
    [SerializeField] private string _iosRewardedId = "";

    /// <summary>
    /// A null assignment is stored as an empty string, which VantaAdmobSetup.Choose replaces with
    /// its default id.
    /// </summary>
    public string androidBannerId { get => _androidBannerId; set => _androidBannerId = value ?? ""; }
    public string androidInterstitialId { get => _androidInterstitialId; set => _androidInterstitialId = value ?? ""; }
    public string androidRewardedId { get => _androidRewardedId; set => _androidRewardedId = value ?? ""; }
    public string iosBannerId { get => _iosBannerId; set => _iosBannerId = value ?? ""; }
    public string iosInterstitialId { get => _iosInterstitialId; set => _iosInterstitialId = value ?? ""; }
    public string iosRewardedId { get => _iosRewardedId; set => _iosRewardedId = value ?? ""; }
}
