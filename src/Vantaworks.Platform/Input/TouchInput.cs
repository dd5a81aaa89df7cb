namespace Vantaworks.Platform;

/// <summary>
/// The touch layer: the fingers on the screen (touch contacts, and the left mouse button as finger 0
/// when nothing touches), refreshed at the start of every frame, with tap and swipe recognition and
/// finger events. Code may raise the events itself and replace the active list (a replay does both);
/// the next refresh puts the real fingers back.
/// </summary>
public static class TouchInput
{
    private static readonly List<Finger> Tracked = new(10);
    private static readonly List<(Finger finger, double releasedAt)> Released = new(10);
    private static List<Finger> _fingers = new(10);

    static TouchInput() => InputSystem.EnsureRegistered();

    /// <summary>The active fingers: down this frame, or released this frame (then <see cref="Finger.expired"/>). Replaceable; null sets an empty list.</summary>
    public static List<Finger> fingers
    {
        get => _fingers;
        set => _fingers = value ?? new List<Finger>();
    }

    /// <summary>Pixels a finger must travel from where it touched down to count as a swipe rather than a tap.</summary>
    public static float swipeThreshold { get; set; } = 50f;

    /// <summary>Seconds a touch may last to be a tap or a swipe; also the longest pause between taps that still counts them together.</summary>
    public static float tapThreshold { get; set; } = 0.25f;

    /// <summary>The screen density that scaled movements are expressed in.</summary>
    public static float referenceDpi { get; set; } = 200f;

    /// <summary>Multiplies pixel movements into scaled movements.</summary>
    public static float scalingFactor => Screen.dpi > 0f ? referenceDpi / Screen.dpi : 1f;

    /// <summary>Turn the left mouse button into finger 0 when no contact touches the screen.</summary>
    public static bool simulateMouse { get; set; } = true;

    /// <summary>Seconds of position history each finger keeps.</summary>
    public static float historyLength { get; set; } = 1f;

    /// <summary>Answers whether a screen point is over a user-interface element; set by the interface layer.</summary>
    public static Func<Vector2, bool>? uiHitTest;

    public static event Action<Finger>? onFingerTap;
    public static event Action<Finger>? onFingerSwipe;
    public static event Action<Finger>? onFingerDown;
    public static event Action<Finger>? onFingerUpdate;
    public static event Action<Finger>? onFingerUp;

    /// <summary>Raised after each refresh and its events, before any component's update: the place to replace <see cref="fingers"/>.</summary>
    public static event Action? onFingersRefreshed;

    public static void RaiseFingerTap(Finger finger) => Raise(onFingerTap, finger, "onFingerTap");

    public static void RaiseFingerSwipe(Finger finger) => Raise(onFingerSwipe, finger, "onFingerSwipe");

    public static void RaiseFingerDown(Finger finger) => Raise(onFingerDown, finger, "onFingerDown");

    public static void RaiseFingerUpdate(Finger finger) => Raise(onFingerUpdate, finger, "onFingerUpdate");

    public static void RaiseFingerUp(Finger finger) => Raise(onFingerUp, finger, "onFingerUp");

    // A failing listener is reported; it must not stop the frame.
    private static void Raise(Action<Finger>? handlers, Finger finger, string eventName)
    {
        if (handlers is null) return;
        try
        {
            handlers(finger);
        }
        catch (Exception e)
        {
            Log.Error($"A listener of {eventName} failed: {e}");
        }
    }

    /// <summary>Is <paramref name="screenPoint"/> over the user interface?</summary>
    public static bool IsOverUI(Vector2 screenPoint)
    {
        var test = uiHitTest;
        if (test is null) return false;
        try
        {
            return test(screenPoint);
        }
        catch (Exception e)
        {
            Log.Error($"The interface hit test failed: {e.Message}");
            return false;
        }
    }

    internal static void Refresh(InputFrame frame, float dt)
    {
        var now = Time.unscaledTimeAsDouble;
        // Fingers released last frame leave the active list; keep them briefly to count taps.
        for (var i = Tracked.Count - 1; i >= 0; i--)
        {
            var f = Tracked[i];
            if (f.expired)
            {
                Tracked.RemoveAt(i);
                Released.Add((f, now));
                continue;
            }
            f.wasDown = f.isDown;
            f.lastMovement = f.screenPosition - f.lastScreenPosition;
            f.lastScreenPosition = f.screenPosition;
            f.lastPressure = f.pressure;
            f.tap = false;
            f.swipe = false;
        }
        for (var i = Released.Count - 1; i >= 0; i--)
        {
            if (now - Released[i].releasedAt > tapThreshold) Released.RemoveAt(i);
        }

        var contacts = frame.touches;
        var mouseFinger = contacts.Count == 0 && simulateMouse && frame.keys[(int)KeyCode.Mouse0];
        for (var i = 0; i < Tracked.Count; i++) Tracked[i].isDown = false;
        if (mouseFinger) Touch(0, frame.mousePosition, 1f, dt);
        else
        {
            for (var i = 0; i < contacts.Count; i++) Touch(contacts[i].id, contacts[i].position, contacts[i].pressure, dt);
        }

        for (var i = 0; i < Tracked.Count; i++)
        {
            var f = Tracked[i];
            if (f.isDown)
            {
                f.old = f.age >= tapThreshold;
                AddSample(f);
                continue;
            }
            // Lifted this frame: a short touch is a tap or, if it travelled, a swipe. A lift comes
            // without a position, so the finger keeps the movement of its last frame down and a
            // flick reads at its release.
            f.expired = true;
            f.lastScreenPosition = f.screenPosition - f.lastMovement;
            if (!f.old)
            {
                if (f.swipeScreenDelta.Length() >= swipeThreshold) f.swipe = true;
                else
                {
                    f.tap = true;
                    f.tapCount++;
                }
            }
        }

        var list = _fingers;
        list.Clear();
        for (var i = 0; i < Tracked.Count; i++) list.Add(Tracked[i]);

        for (var i = 0; i < Tracked.Count; i++)
        {
            var f = Tracked[i];
            if (f.tap) RaiseFingerTap(f);
            if (f.swipe) RaiseFingerSwipe(f);
            if (f.wentDown) RaiseFingerDown(f);
            RaiseFingerUpdate(f);
            if (f.wentUp) RaiseFingerUp(f);
        }
        var refreshed = onFingersRefreshed;
        if (refreshed is null) return;
        try
        {
            refreshed();
        }
        catch (Exception e)
        {
            Log.Error($"A listener of onFingersRefreshed failed: {e}");
        }
    }

    private static void Touch(int id, Vector2 position, float pressure, float dt)
    {
        for (var i = 0; i < Tracked.Count; i++)
        {
            var f = Tracked[i];
            if (f.index != id) continue;
            f.isDown = true;
            f.screenPosition = position;
            f.pressure = pressure;
            f.age += dt;
            return;
        }
        var finger = new Finger
        {
            index = id,
            isDown = true,
            wasDown = false,
            pressure = pressure,
            lastPressure = pressure,
            startScreenPosition = position,
            lastScreenPosition = position,
            screenPosition = position,
            startedOverUI = IsOverUI(position),
        };
        // A touch soon after a tap at about the same place carries the tap count on.
        for (var i = Released.Count - 1; i >= 0; i--)
        {
            var previous = Released[i].finger;
            if (previous.tap && Vector2.Distance(previous.screenPosition, position) < swipeThreshold)
            {
                finger.tapCount = previous.tapCount;
                Released.RemoveAt(i);
                break;
            }
        }
        Tracked.Add(finger);
    }

    private static void AddSample(Finger f)
    {
        var h = f.history;
        h.Add(new FingerSample(f.age, f.screenPosition));
        var cut = 0;
        while (cut < h.Count && f.age - h[cut].age > historyLength) cut++;
        if (cut > 0) h.RemoveRange(0, cut);
    }

    internal static void Reset()
    {
        Tracked.Clear();
        Released.Clear();
        _fingers = new List<Finger>(10);
        swipeThreshold = 50f;
        tapThreshold = 0.25f;
        referenceDpi = 200f;
        simulateMouse = true;
        historyLength = 1f;
        uiHitTest = null;
        onFingerTap = null;
        onFingerSwipe = null;
        onFingerDown = null;
        onFingerUpdate = null;
        onFingerUp = null;
        onFingersRefreshed = null;
    }
}
