namespace Vantaworks.Platform;

/// <summary>Resumes at the next physics step, after the fixed updates and before the world moves.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction;
