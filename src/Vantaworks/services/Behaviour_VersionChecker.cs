using System.Globalization;

namespace Vantaworks;

/// <summary>
/// Once the remote values have arrived, compares the game's version with the one the remote
/// configuration announces, as integer triples, and fires <see cref="OnOutdated"/> when the remote one is newer.
/// </summary>
public class Behaviour_VersionChecker : Behaviour
{
    public const string VERSION_KEY_GA = "game_version";

    public SceneEvent OnOutdated = new();

    public static string VERSION_KEY => Application.identifier + "_android_version";

    public override void Start() => VantaRemoteConfig.DoOnRemoteConnected(CheckGameVersions);

    public void CheckGameVersions()
    {
        // The values can arrive after this component's scene is gone.
        if (!this.IsAlive()) return;
        if (!gameHasStoreUrl())
        {
            Log.Warning("Cannot show game update screen because game url is not set on resources.");
            return;
        }
        var localVersion = Application.version;
        var remoteVersion = VantaRemoteConfig.GetValue(VERSION_KEY, localVersion);
        remoteVersion = VantaRemoteConfig.GetValue(VERSION_KEY_GA, remoteVersion);
        Log.Info("Remote game version of " + VERSION_KEY + " is " + remoteVersion + ".");
        if (string.IsNullOrEmpty(remoteVersion))
        {
            Log.Error("Invalid callback from Remote Config to get the version key of this game.");
            return;
        }
        var local = GetVersionArray(localVersion.Split('.'));
        var remote = GetVersionArray(remoteVersion.Split('.'));
        if (local is null || remote is null)
        {
            Log.Warning($"Cannot compare the game version {localVersion} with the remote version {remoteVersion}: a version is up to three whole numbers separated by points.");
            return;
        }
        if (!IsNewer(remote, local)) return;
        Log.Warning("Game is out of date, current version is " + localVersion + " of " + remoteVersion);
        OnOutdated.Invoke();
    }

    /// <summary>Three integers, missing parts 0; null when there are more than three parts or a part is not a decimal whole number.</summary>
    public static int[]? GetVersionArray(string[] parts)
    {
        if (parts is null || parts.Length > 3) return null;
        var result = new int[3];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out result[i])) return null;
        }
        return result;
    }

    internal static bool gameHasStoreUrl()
    {
        var url = Data_GameStoreUrl.LoadShipped();
        return url is not null && !string.IsNullOrEmpty(url.androidGameUrl);
    }

    private static bool IsNewer(int[] remote, int[] local)
    {
        for (var i = 0; i < 3; i++)
        {
            if (remote[i] != local[i]) return remote[i] > local[i];
        }
        return false;
    }
}
