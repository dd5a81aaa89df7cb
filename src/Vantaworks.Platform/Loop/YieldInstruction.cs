namespace Vantaworks.Platform;

/// <summary>Something a routine can yield to say when it wants to go on.</summary>
public abstract class YieldInstruction;
