namespace Vantaworks.Platform;

/// <summary>Resumes after a number of seconds of game time; a time scale of 0 holds it.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>Read when the wait is yielded, so a routine can keep one wait and give it a new length each time.</summary>
    public float seconds { get; set; } = seconds;
}
