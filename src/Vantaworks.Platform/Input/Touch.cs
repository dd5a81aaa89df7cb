namespace Vantaworks.Platform;

/// <summary>A touch contact this frame.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, float pressure, TouchPhase phase);
