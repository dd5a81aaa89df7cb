namespace Vantaworks.Platform;

/// <summary>One contact on a touch screen as a device reports it.</summary>
public readonly record struct TouchPoint(int id, Vector2 position, float pressure);
