namespace Vantaworks.Platform;

/// <summary>A social network's SDK: start it, then report app starts.</summary>
public interface ISocialService
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="completion"/> is called once it has tried.</summary>
    void Init(Action completion);

    /// <summary>Reports that the app was started.</summary>
    void ActivateApp();
}
