namespace Vantaworks.Platform;

/// <summary>
/// Keys, mouse buttons, the mouse position, touches and the named axes "Horizontal" and "Vertical"
/// (WASD and the arrows, smoothed, or the gamepad's left stick), sampled from the installed devices
/// at the start of each frame. Screen positions are pixels from the bottom-left corner.
/// </summary>
public static class Input
{
    private const float AxisSensitivity = 3f;
    private const float AxisGravity = 3f;
    private const float StickDeadZone = 0.19f;

    private static readonly List<IInputDevice> Devices = new(2);
    private static readonly List<Joystick> Joysticks = new(2);
    private static readonly InputFrame Current = new();
    private static readonly bool[] Held = new bool[InputFrame.KeyCount];
    private static readonly bool[] HeldBefore = new bool[InputFrame.KeyCount];
    private static readonly List<Touch> Touches = new(10);
    private static readonly List<TouchPoint> ContactsBefore = new(10);
    private static readonly HashSet<string> UnknownAxes = new(StringComparer.Ordinal);
    private static readonly Action SampleAction = Sample;
    private static Vector2 _mousePosition;
    private static Vector2 _mouseDelta;
    private static Vector2 _scroll;
    private static Vector2 _stick;
    private static float _horizontal;
    private static float _vertical;
    private static string _inputString = "";

    static Input() => InputSystem.EnsureRegistered();

    /// <summary>Makes the frame loop sample input and adds <paramref name="devices"/> to the devices it polls.</summary>
    public static void Install(params IInputDevice[] devices)
    {
        Engine.inputSampler = SampleAction;
        foreach (var d in devices) AddDevice(d);
    }

    public static void AddDevice(IInputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (!Devices.Contains(device)) Devices.Add(device);
    }

    public static void RemoveDevice(IInputDevice device) => Devices.Remove(device);

    public static IReadOnlyList<IInputDevice> devices => Devices;

    /// <summary>Live, enabled on-screen joysticks.</summary>
    public static IReadOnlyList<Joystick> joysticks => Joysticks;

    public static bool GetKey(KeyCode key) => Index(key, out var i) && Held[i];

    public static bool GetKeyDown(KeyCode key) => Index(key, out var i) && Held[i] && !HeldBefore[i];

    public static bool GetKeyUp(KeyCode key) => Index(key, out var i) && !Held[i] && HeldBefore[i];

    /// <summary>Mouse button 0 (left), 1 (right) or 2 (middle) held.</summary>
    public static bool GetMouseButton(int button) => (uint)button < 3 && GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>The mouse in pixels from the bottom-left corner (z is 0).</summary>
    public static Vector3 mousePosition => new(_mousePosition.X, _mousePosition.Y, 0f);

    public static Vector2 mouseScrollDelta => _scroll;

    public static bool anyKey
    {
        get
        {
            for (var i = 1; i < Held.Length; i++)
            {
                if (Held[i]) return true;
            }
            return false;
        }
    }

    public static bool anyKeyDown
    {
        get
        {
            for (var i = 1; i < Held.Length; i++)
            {
                if (Held[i] && !HeldBefore[i]) return true;
            }
            return false;
        }
    }

    /// <summary>Text typed this frame.</summary>
    public static string inputString => _inputString;

    /// <summary>Contacts on the touch screen this frame (the mouse is not one).</summary>
    public static int touchCount => Touches.Count;

    public static bool touchSupported { get; set; }

    public static Touch GetTouch(int index)
    {
        if ((uint)index < (uint)Touches.Count) return Touches[index];
        Log.Error($"There is no touch {index} (there are {Touches.Count}).");
        return default;
    }

    /// <summary>While set, "Horizontal" and "Vertical" read 0: a full-screen overlay (an advert) owns the input.</summary>
    public static bool movementBlocked { get; set; }

    /// <summary>
    /// A named axis from −1 to 1: "Horizontal" and "Vertical" (keys glide towards their value at 3 units
    /// a second and snap back through zero; the gamepad stick is read as it is), "Mouse X", "Mouse Y"
    /// (mouse movement) and "Mouse ScrollWheel". An unknown name is reported once and reads 0.
    /// </summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => movementBlocked ? 0f : MathF.Abs(_stick.X) > 0f ? _stick.X : _horizontal,
        "Vertical" => movementBlocked ? 0f : MathF.Abs(_stick.Y) > 0f ? _stick.Y : _vertical,
        "Mouse X" => _mouseDelta.X * 0.1f,
        "Mouse Y" => _mouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => _scroll.Y * 0.1f,
        _ => Unknown(axisName),
    };

    /// <summary>The same without smoothing: −1, 0 or 1 from keys, the stick as it is.</summary>
    public static float GetAxisRaw(string axisName) => axisName switch
    {
        "Horizontal" => movementBlocked ? 0f : MathF.Abs(_stick.X) > 0f ? _stick.X : MovementKeyAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
        "Vertical" => movementBlocked ? 0f : MathF.Abs(_stick.Y) > 0f ? _stick.Y : MovementKeyAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
        "Mouse X" => _mouseDelta.X * 0.1f,
        "Mouse Y" => _mouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => _scroll.Y * 0.1f,
        _ => Unknown(axisName),
    };

    /// <summary>Polls every device and updates keys, axes, touches, fingers and joysticks. The frame loop calls it first thing.</summary>
    public static void Sample()
    {
        var frame = Current;
        frame.Clear();
        for (var i = 0; i < Devices.Count; i++)
        {
            try
            {
                Devices[i].Poll(frame);
            }
            catch (Exception e)
            {
                Log.Error($"Input device {Devices[i].GetType().Name} failed: {e.Message}");
            }
        }

        Array.Copy(Held, HeldBefore, Held.Length);
        Array.Copy(frame.keys, Held, Held.Length);
        var previousMouse = _mousePosition;
        if (frame.hasMouse) _mousePosition = frame.mousePosition;
        _mouseDelta = _mousePosition - previousMouse;
        _scroll = frame.scroll;
        _inputString = frame.text.Length == 0 ? "" : frame.text.ToString();

        var dt = Time.unscaledDeltaTime;
        var stick = frame.stick;
        _stick = stick.Length() > StickDeadZone ? Vector2.Clamp(stick, -Vector2.One, Vector2.One) : Vector2.Zero;
        _horizontal = Glide(_horizontal, MovementKeyAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow), dt);
        _vertical = Glide(_vertical, MovementKeyAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow), dt);

        UpdateTouches(frame);
        TouchInput.Refresh(frame, dt);
        for (var i = 0; i < Joysticks.Count; i++) Joysticks[i].Refresh();
    }

    private static void UpdateTouches(InputFrame frame)
    {
        Touches.Clear();
        var contacts = frame.touches;
        for (var i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            var phase = TouchPhase.Began;
            var delta = Vector2.Zero;
            for (var j = 0; j < ContactsBefore.Count; j++)
            {
                if (ContactsBefore[j].id != c.id) continue;
                delta = c.position - ContactsBefore[j].position;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                break;
            }
            Touches.Add(new Touch(c.id, c.position, delta, c.pressure, phase));
        }
        for (var j = 0; j < ContactsBefore.Count; j++)
        {
            var before = ContactsBefore[j];
            var still = false;
            for (var i = 0; i < contacts.Count; i++)
            {
                if (contacts[i].id == before.id)
                {
                    still = true;
                    break;
                }
            }
            if (!still) Touches.Add(new Touch(before.id, before.position, Vector2.Zero, 0f, TouchPhase.Ended));
        }
        ContactsBefore.Clear();
        ContactsBefore.AddRange(contacts);
    }

    // A focused text field takes the keyboard: letters and arrows typed into it move nothing.
    private static float MovementKeyAxis(KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt) =>
        EventSystem.isEditingText ? 0f : KeyAxis(plus, plusAlt, minus, minusAlt);

    private static float KeyAxis(KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt)
    {
        var v = 0f;
        if (Held[(int)plus] || Held[(int)plusAlt]) v += 1f;
        if (Held[(int)minus] || Held[(int)minusAlt]) v -= 1f;
        return v;
    }

    private static float Glide(float value, float target, float dt)
    {
        if (target == 0f) return Mathf.MoveTowards(value, 0f, AxisGravity * dt);
        // Reversing snaps through zero so a change of direction answers at once.
        if (MathF.Sign(value) != 0 && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
        return Mathf.MoveTowards(value, target, AxisSensitivity * dt);
    }

    private static bool Index(KeyCode key, out int i)
    {
        i = (int)key;
        return (uint)i < (uint)Held.Length;
    }

    private static float Unknown(string axisName)
    {
        if (UnknownAxes.Add(axisName ?? "")) Log.Error($"Input axis '{axisName}' is not set up; the axes are Horizontal, Vertical, Mouse X, Mouse Y and Mouse ScrollWheel.");
        return 0f;
    }

    internal static void AddJoystick(Joystick j)
    {
        if (!Joysticks.Contains(j)) Joysticks.Add(j);
    }

    internal static void RemoveJoystick(Joystick j) => Joysticks.Remove(j);

    internal static void Reset()
    {
        movementBlocked = false;
        Devices.Clear();
        Joysticks.Clear();
        Current.Clear();
        Array.Clear(Held);
        Array.Clear(HeldBefore);
        Touches.Clear();
        ContactsBefore.Clear();
        UnknownAxes.Clear();
        _mousePosition = Vector2.Zero;
        _mouseDelta = Vector2.Zero;
        _scroll = Vector2.Zero;
        _stick = Vector2.Zero;
        _horizontal = 0f;
        _vertical = 0f;
        _inputString = "";
        touchSupported = false;
    }
}
