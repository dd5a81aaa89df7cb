namespace Vantaworks.Platform;

/// <summary>The desktop social SDK: starts at once and records each reported app start.</summary>
public sealed class DesktopSocialService : ISocialService
{
    public bool IsInitialized { get; private set; }

    public int activations { get; private set; }

    public void Init(Action completion)
    {
        IsInitialized = true;
        completion?.Invoke();
    }

    public void ActivateApp()
    {
        activations++;
        Log.Info($"Social SDK: app activation {activations} reported.");
    }
}
