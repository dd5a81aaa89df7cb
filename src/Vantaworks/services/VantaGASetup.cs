namespace Vantaworks;

/// <summary>
/// Starts the analytics service, routes every event of the analytics facade to it, and makes its remote
/// configuration the source of <see cref="VantaRemoteConfig"/>, polled each second of real time until ready.
/// </summary>
public static class VantaGASetup
{
    public const float SYNC_SECONDS = 1f;

    /// <summary>The analytics service in use. Set it before start-up to choose one; left empty, the desktop service is used.</summary>
    public static IAnalyticsService? service;

    [StartupOperation(StartupMoment.AfterFirstSceneLoad)]
    public static void Initialize()
    {
        service ??= DesktopAnalyticsService.CreateDefault();
        service.Initialize();
        VantaAnalytics.OnRegisterEvent += static name => service?.NewDesignEvent(name);
        VantaAnalytics.OnRegisterEventWithValue += static (name, value) => service?.NewDesignEvent(name, value);
        VantaAnalytics.OnRegisterProgressStart += static () => service?.NewProgressionEvent(ProgressionStatus.Start, VantaAnalytics.GetLevelProgressString());
        VantaAnalytics.OnRegisterProgressWin += static () => service?.NewProgressionEvent(ProgressionStatus.Complete, VantaAnalytics.GetLevelProgressString());
        VantaAnalytics.OnRegisterProgressLose += static () => service?.NewProgressionEvent(ProgressionStatus.Fail, VantaAnalytics.GetLevelProgressString());
        VantaAnalytics.OnRegisterIAPPurchase += RegisterPurchase;
        ApplyRemoteConfig();
    }

    public static void ApplyRemoteConfig()
    {
        var source = service;
        VantaRemoteConfig.GetRemoteValue = source is null ? null : source.GetRemoteConfigsValueAsString;
        _ = SyncRemoteStatus();
    }

    /// <summary>Completes on the main thread once the service reports its remote values ready.</summary>
    public static Task SyncRemoteStatus()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Poll(done);
        return done.Task;
    }

    /// <summary>The amount in the currency's smallest unit: the price × 100, truncated, so never more than was paid; null beyond a 32-bit integer.</summary>
    public static int? ToMinorUnits(decimal price)
    {
        var cents = decimal.Truncate(price * 100m);
        return cents is >= int.MinValue and <= int.MaxValue ? (int)cents : null;
    }

    /// <summary>Forgets the service. For tests only.</summary>
    public static void ResetForTests() => service = null;

    private static void Poll(TaskCompletionSource done)
    {
        Tweens.DelayedCall(SYNC_SECONDS, () =>
        {
            if (service?.IsRemoteConfigsReady() == true)
            {
                VantaRemoteConfig.SetConnected();
                done.TrySetResult();
            }
            else
            {
                Poll(done);
            }
        }, ignoreTimeScale: true);
    }

    private static void RegisterPurchase(string currency, decimal price, string id, string receipt, string signature)
    {
        var amount = ToMinorUnits(price);
        if (amount is null)
        {
            Log.Error($"The purchase of `{id}` for {price} {currency} cannot be reported: the amount is too large.");
            return;
        }
        service?.NewBusinessEventGooglePlay(currency, amount.Value, "default", id, "default", receipt, signature);
    }
}
