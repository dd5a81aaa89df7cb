namespace Vantaworks.Platform;

/// <summary>A social SDK for tests: can start already initialised, or fail to initialise.</summary>
public sealed class ScriptedSocialService : ISocialService
{
    public bool IsInitialized { get; set; }

    /// <summary>When set, <see cref="Init"/> completes without initialising.</summary>
    public bool failInit { get; set; }

    public int initCalls { get; private set; }

    public int activations { get; private set; }

    public void Init(Action completion)
    {
        initCalls++;
        if (!failInit) IsInitialized = true;
        completion?.Invoke();
    }

    public void ActivateApp() => activations++;
}
