namespace Vantaworks.Platform;

/// <summary>A scene load spread over several frames. Yield it from a routine to wait for the load.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal AsyncOperation(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }

    /// <summary>0 to 0.9 while loading; 1 once the scene is active.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>While false, the load stops at 0.9 and the new scene does not replace the current one.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal int framesRun;

    public override bool keepWaiting => !isDone;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
