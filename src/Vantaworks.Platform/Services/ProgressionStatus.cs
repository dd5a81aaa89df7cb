namespace Vantaworks.Platform;

/// <summary>The stage of a level a progression event reports.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
