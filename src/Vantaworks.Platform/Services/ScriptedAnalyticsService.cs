/*
 * Turns each analytics event into one line of text, led by the event's kind, so a test can compare
 * whole strings in call order. Remote values stay hidden until the test sets remoteReady.
 */
namespace Vantaworks.Platform;

/// <summary>An analytics service for tests: keeps every event as a line and serves the remote values it is given once told they are ready.</summary>
public sealed class ScriptedAnalyticsService : IAnalyticsService
{
    public List<string> events { get; } = [];

    public Dictionary<string, string> remoteValues { get; } = new(StringComparer.Ordinal);

    public bool remoteReady { get; set; }

    public int initializations { get; private set; }

    public int readinessChecks { get; private set; }

    public void Initialize() => initializations++;

    public void NewDesignEvent(string eventName) => events.Add("design " + eventName);

    /// <summary>
    /// The invariant culture keeps the line the same under any locale: "level" with 1.5 gives
    /// "design level 1.5".
    /// </summary>
    public void NewDesignEvent(string eventName, float value) => events.Add("design " + eventName + " " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void NewProgressionEvent(ProgressionStatus status, string progression) => events.Add("progression " + status + " " + progression);

    public void NewBusinessEventGooglePlay(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature) =>
        events.Add($"business {currency} {amount} {itemType} {itemId} {cartType} {receipt} {signature}");

    /// <summary>
    /// Empty text means either not ready or no such key; this lookup does not count as a readiness
    /// check.
    /// </summary>
    public string GetRemoteConfigsValueAsString(string key) => remoteReady && remoteValues.TryGetValue(key, out var v) ? v : "";

    public bool IsRemoteConfigsReady()
    {
        readinessChecks++;
        return remoteReady;
    }
}
