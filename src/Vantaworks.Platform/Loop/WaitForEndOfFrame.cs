namespace Vantaworks.Platform;

/// <summary>Resumes after the frame has been drawn, before deferred destroys.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction;
