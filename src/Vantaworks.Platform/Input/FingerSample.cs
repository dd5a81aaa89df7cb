namespace Vantaworks.Platform;

/// <summary>Where a finger was, and how old it was then.</summary>
public readonly record struct FingerSample(float age, Vector2 screenPosition);
