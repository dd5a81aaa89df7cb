namespace Vantaworks.Platform;

/// <summary>One call into, or notice out of, an ad network, with the thread it happened on.</summary>
public readonly record struct AdCall(string what, string adUnitId, int threadId, bool onMainThread);
