namespace Vantaworks;

/// <summary>
/// Every service facade at once. Their state lives for the whole process, so a test that runs the
/// real start-up (an ad network with worker threads, analytics, remote values…) puts them all back
/// here for the next one.
/// </summary>
public static class ServiceFacades
{
    /// <summary>Back to a fresh process: no network, no hooks, nothing started. For tests only.</summary>
    public static void ResetForTests()
    {
        VantaAds.ResetForTests();
        VantaIAP.ResetForTests();
        VantaPurchaseSetup.ResetForTests();
        VantaAnalytics.ResetForTests();
        VantaSettings.ResetForTests();
        VantaDebugger.ResetForTests();
        VantaSecretCode.ResetForTests();
        VantaAdmobSetup.ResetForTests();
        VantaGASetup.ResetForTests();
        VantaFBSetup.ResetForTests();
        VantaRemoteConfig.ResetForTests();
        Manager_GameReview.ResetForTests();
    }
}
