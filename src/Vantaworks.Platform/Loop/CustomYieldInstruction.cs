namespace Vantaworks.Platform;

/// <summary>A wait that is asked once a frame, after the updates, whether it is over.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
