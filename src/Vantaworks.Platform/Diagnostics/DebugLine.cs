namespace Vantaworks.Platform;

/// <summary>A line segment of the debug overlay, in world space.</summary>
public readonly record struct DebugLine(Vector3 from, Vector3 to, Color color);
