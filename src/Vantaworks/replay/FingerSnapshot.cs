namespace Vantaworks;

/// <summary>The written form of one recorded finger state, as a touch record keeps it in content.</summary>
[Serializable]
public class FingerSnapshot
{
    public int index;
    public float age;
    public bool down;
    public bool wasDown;
    public bool tap;
    public bool swipe;
    public int tapCount;
    public float lastPressure;
    public Vector2 start;
    public Vector2 last;
    public Vector2 current;
    public bool overUI;
    public bool old;
    public bool expired;

    public static FingerSnapshot From(Finger f) => new()
    {
        index = f.index,
        age = f.age,
        down = f.isDown,
        wasDown = f.wasDown,
        tap = f.tap,
        swipe = f.swipe,
        tapCount = f.tapCount,
        lastPressure = f.lastPressure,
        start = f.startScreenPosition,
        last = f.lastScreenPosition,
        current = f.screenPosition,
        overUI = f.startedOverUI,
        old = f.old,
        expired = f.expired,
    };

    /// <summary>A ghost finger in this state, with a history of its own (empty).</summary>
    public Finger ToFinger() => new()
    {
        index = index,
        age = age,
        isDown = down,
        wasDown = wasDown,
        tap = tap,
        swipe = swipe,
        tapCount = tapCount,
        pressure = down ? 1f : 0f,
        lastPressure = lastPressure,
        startScreenPosition = start,
        lastScreenPosition = last,
        screenPosition = current,
        startedOverUI = overUI,
        old = old,
        expired = expired,
        isGhost = true,
    };
}
