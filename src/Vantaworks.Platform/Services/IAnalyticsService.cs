namespace Vantaworks.Platform;

/// <summary>An analytics service: events out, remote configuration in. Called on the main thread.</summary>
public interface IAnalyticsService
{
    void Initialize();

    void NewDesignEvent(string eventName);

    void NewDesignEvent(string eventName, float value);

    void NewProgressionEvent(ProgressionStatus status, string progression);

    /// <summary>A Google Play purchase; <paramref name="amount"/> is in the currency's smallest unit (cents).</summary>
    void NewBusinessEventGooglePlay(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature);

    /// <summary>The remote value of <paramref name="key"/>, or empty when there is none.</summary>
    string GetRemoteConfigsValueAsString(string key);

    bool IsRemoteConfigsReady();
}
