namespace Vantaworks;

/// <summary>
/// Hands remote values to components and holds back the work that needs them until the values have
/// arrived. Before that every value is its default.
/// </summary>
public static class VantaRemoteConfig
{
    private static bool isRemoteConnected;
    private static readonly List<Action> DoOnRemoteCache = [];

    /// <summary>The value source, set by the service set-up: key → value, empty when there is none.</summary>
    public static Func<string, string>? GetRemoteValue;

    public static bool isConnected => isRemoteConnected;

    public static void SetConnected()
    {
        isRemoteConnected = true;
        // Work added while this runs runs at once (connected already), so a copy is enough.
        foreach (var something in DoOnRemoteCache.ToArray())
        {
            try
            {
                something();
            }
            catch (Exception e)
            {
                Log.Error($"Work waiting for the remote values failed: {e}");
            }
        }
    }

    public static void DoOnRemoteConnected(Action something)
    {
        if (something is null) return;
        if (isRemoteConnected) something();
        else DoOnRemoteCache.Add(something);
    }

    public static string GetValue(string key, string defaultValue)
    {
        var source = GetRemoteValue;
        if (!isRemoteConnected || source is null) return defaultValue;
        string? value;
        try
        {
            value = source(key);
        }
        catch (Exception e)
        {
            Log.Error($"Reading the remote value of `{key}` failed: {e.Message}");
            return defaultValue;
        }
        return string.IsNullOrEmpty(value) ? defaultValue : value;
    }

    /// <summary>Back to waiting, no source, nothing waiting. For tests only.</summary>
    public static void ResetForTests()
    {
        isRemoteConnected = false;
        DoOnRemoteCache.Clear();
        GetRemoteValue = null;
    }
}
