namespace Vantaworks.Platform;

/// <summary>Resumes after a number of seconds of game time; a time scale of 0 holds it.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}
