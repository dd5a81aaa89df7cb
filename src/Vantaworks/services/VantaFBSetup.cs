namespace Vantaworks;

/// <summary>Starts the social SDK before the first scene loads and reports the app's start to it.</summary>
public static class VantaFBSetup
{
    /// <summary>The social SDK in use. Set it before start-up to choose one; left empty, the desktop SDK is used.</summary>
    public static ISocialService? service;

    [StartupOperation(StartupMoment.BeforeFirstSceneLoad)]
    public static void Initialize()
    {
        service ??= new DesktopSocialService();
        if (service.IsInitialized)
        {
            service.ActivateApp();
            return;
        }
        service.Init(InitCallback);
    }

    public static void InitCallback()
    {
        if (service?.IsInitialized == true) service.ActivateApp();
        else Log.Warning("Failed to Initialize the Facebook SDK");
    }

    /// <summary>Forgets the SDK. For tests only.</summary>
    public static void ResetForTests() => service = null;
}
