namespace Vantaworks.Platform;

/// <summary>What a routine is waiting for.</summary>
internal enum RoutineWait
{
    NextFrame,
    EndOfFrame,
    FixedStep,
    ScaledSeconds,
    RealSeconds,
    Condition,
    Routine,
}
