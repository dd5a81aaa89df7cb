using Vantaworks;

namespace Parrivo.Tests;

/// <summary>
/// The service facades back to a fresh process. A game started in-process runs the real start-up
/// operations (an ad network with worker threads, analytics, remote values…), which would otherwise
/// outlive the test into the next one.
/// </summary>
internal static class ServiceFacades
{
    public static void Reset()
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
