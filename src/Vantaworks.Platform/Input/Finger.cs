namespace Vantaworks.Platform;

/// <summary>
/// The state of one finger on the screen (the left mouse button counts as one). Screen positions are
/// pixels from the bottom-left corner; scaled values are pixels at <see cref="TouchInput.referenceDpi"/>.
/// Every part is settable so that recorded fingers can be replayed.
/// </summary>
public sealed class Finger
{
    /// <summary>The finger's number: the contact id, 0 for the mouse.</summary>
    public int index { get; set; }

    /// <summary>Seconds since it touched down.</summary>
    public float age { get; set; }

    /// <summary>Pressed this frame.</summary>
    public bool isDown { get; set; }

    /// <summary>Pressed in the previous frame.</summary>
    public bool wasDown { get; set; }

    /// <summary>A tap was recognised this frame (a short touch that did not travel the swipe threshold).</summary>
    public bool tap { get; set; }

    /// <summary>A swipe was recognised this frame (a short touch that travelled at least the swipe threshold).</summary>
    public bool swipe { get; set; }

    /// <summary>Consecutive taps at about the same place.</summary>
    public int tapCount { get; set; }

    public float pressure { get; set; }

    /// <summary>Pressure in the previous frame.</summary>
    public float lastPressure { get; set; }

    /// <summary>Where it touched down.</summary>
    public Vector2 startScreenPosition { get; set; }

    /// <summary>Where it was in the previous frame; on the frame it lifts, so that its movement is that of its last frame down.</summary>
    public Vector2 lastScreenPosition { get; set; }

    /// <summary>Where it is.</summary>
    public Vector2 screenPosition { get; set; }

    /// <summary>It touched down over a user-interface element.</summary>
    public bool startedOverUI { get; set; }

    /// <summary>Held longer than a tap lasts.</summary>
    public bool old { get; set; }

    /// <summary>Just released: this is its last frame in the active list.</summary>
    public bool expired { get; set; }

    /// <summary>Timed position samples of the last second.</summary>
    public List<FingerSample> history { get; set; } = new();

    // The movement of the previous frame, kept for the frame of the lift.
    internal Vector2 lastMovement;

    /// <summary>A synthetic finger (replayed, scripted) rather than a real contact.</summary>
    public bool isGhost { get; set; }

    /// <summary>Down now and not in the previous frame.</summary>
    public bool wentDown => isDown && !wasDown;

    /// <summary>Not down now and down in the previous frame.</summary>
    public bool wentUp => !isDown && wasDown;

    /// <summary>Movement during the last frame, in pixels.</summary>
    public Vector2 screenDelta => screenPosition - lastScreenPosition;

    /// <summary>Movement during the last frame, scaled to the reference density.</summary>
    public Vector2 scaledDelta => screenDelta * TouchInput.scalingFactor;

    /// <summary>Movement since it touched down, in pixels.</summary>
    public Vector2 swipeScreenDelta => screenPosition - startScreenPosition;

    /// <summary>Movement since it touched down, scaled to the reference density.</summary>
    public Vector2 swipeScaledDelta => swipeScreenDelta * TouchInput.scalingFactor;

    /// <summary>A copy of every part; the position history is shared, not copied.</summary>
    public Finger Clone() => new()
    {
        index = index,
        age = age,
        isDown = isDown,
        wasDown = wasDown,
        tap = tap,
        swipe = swipe,
        tapCount = tapCount,
        pressure = pressure,
        lastPressure = lastPressure,
        startScreenPosition = startScreenPosition,
        lastScreenPosition = lastScreenPosition,
        screenPosition = screenPosition,
        startedOverUI = startedOverUI,
        old = old,
        expired = expired,
        history = history,
        isGhost = isGhost,
    };

    public override string ToString() => FormattableString.Invariant($"Finger {index} at {screenPosition} (age {age:0.##}{(isDown ? ", down" : "")}{(isGhost ? ", ghost" : "")})");
}
