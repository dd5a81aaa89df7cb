namespace Vantaworks.Platform;

/// <summary>A sphere of the debug overlay, in world space: filled, or drawn as a wire outline.</summary>
public readonly record struct DebugSphere(Vector3 center, float radius, Color color, bool solid);
