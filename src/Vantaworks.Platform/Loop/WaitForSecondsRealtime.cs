namespace Vantaworks.Platform;

/// <summary>Resumes after a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}
