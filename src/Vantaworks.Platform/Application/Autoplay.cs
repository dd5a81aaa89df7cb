namespace Vantaworks.Platform;

/// <summary>
/// Set by the host's --autoplay flag: a bot in the scene drives the player and presses the buttons a
/// player would. Bots report the outcome through <see cref="ReportResult"/>.
/// </summary>
public static class Autoplay
{
    public static bool enabled { get; set; }

    /// <summary>Raised once per result a bot reports ("win", "lose").</summary>
    public static event Action<string>? resultReported;

    public static string? lastResult { get; private set; }

    public static void ReportResult(string result)
    {
        lastResult = result;
        resultReported?.Invoke(result);
    }

    internal static void Reset()
    {
        enabled = false;
        lastResult = null;
        resultReported = null;
    }
}
