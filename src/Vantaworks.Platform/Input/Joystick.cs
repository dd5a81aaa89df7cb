namespace Vantaworks.Platform;

/// <summary>
/// A floating on-screen joystick: it appears where a finger touches down inside its area (not over
/// the interface), and the finger's offset from there, over the stick's radius, gives
/// <see cref="Horizontal"/> and <see cref="Vertical"/> from −1 to 1. Lifting the finger recentres it.
/// </summary>
public sealed class Joystick : Behaviour
{
    [SerializeField] private float _radius = 0.13f;
    [SerializeField] private float _deadZone = 0.08f;
    [SerializeField] private Rect _activationArea = new(0f, 0f, 1f, 1f);

    private int _finger = -1;
    private Vector2 _center;
    private Vector2 _knob;
    private Vector2 _value;
    private Vector2? _override;

    /// <summary>Stick radius as a fraction of the screen's shorter side.</summary>
    public float radius
    {
        get => _radius;
        set => _radius = Math.Clamp(value, 0.01f, 1f);
    }

    /// <summary>Below this share of the radius the stick reads zero.</summary>
    public float deadZone
    {
        get => _deadZone;
        set => _deadZone = Math.Clamp(value, 0f, 0.99f);
    }

    /// <summary>Where a touch may start the stick, in viewport units (0 to 1 from the bottom-left).</summary>
    public Rect activationArea
    {
        get => _activationArea;
        set => _activationArea = value;
    }

    public float Horizontal => _value.X;

    public float Vertical => _value.Y;

    public Vector2 Direction => _value;

    /// <summary>A finger holds the stick.</summary>
    public bool isPressed => _finger >= 0;

    /// <summary>Where the stick appeared, in screen pixels.</summary>
    public Vector2 center => _center;

    /// <summary>Where the knob is drawn, in screen pixels.</summary>
    public Vector2 knobPosition => _knob;

    public float radiusPixels => _radius * Math.Min(Screen.width, Screen.height);

    /// <summary>A value that replaces the finger (a bot steering, a test); null hands control back to the finger.</summary>
    public Vector2? overrideInput
    {
        get => _override;
        set
        {
            _override = value is { } v ? Vector2.ClampMagnitude(v, 1f) : null;
            if (_override is { } o) _value = o;
            else if (_finger < 0) _value = Vector2.Zero;
        }
    }

    /// <summary>Reads the fingers; the input layer calls it each frame after refreshing them.</summary>
    internal void Refresh()
    {
        if (_override is { } forced)
        {
            _value = forced;
            return;
        }
        var fingers = TouchInput.fingers;
        Finger? held = null;
        if (_finger >= 0)
        {
            for (var i = 0; i < fingers.Count; i++)
            {
                if (fingers[i].index == _finger && fingers[i].isDown)
                {
                    held = fingers[i];
                    break;
                }
            }
            if (held is null) Release();
        }
        if (held is null)
        {
            for (var i = 0; i < fingers.Count; i++)
            {
                var f = fingers[i];
                if (!f.wentDown || f.startedOverUI || !InArea(f.startScreenPosition)) continue;
                held = f;
                _finger = f.index;
                _center = f.startScreenPosition;
                break;
            }
        }
        if (held is null) return;

        var r = MathF.Max(1f, radiusPixels);
        var offset = (held.screenPosition - _center) / r;
        var length = offset.Length();
        if (length > 1f)
        {
            offset /= length;
            length = 1f;
        }
        _knob = _center + offset * r;
        _value = length < _deadZone ? Vector2.Zero : offset;
    }

    private bool InArea(Vector2 screen)
    {
        var v = new Vector2(screen.X / Math.Max(1, Screen.width), screen.Y / Math.Max(1, Screen.height));
        var a = _activationArea;
        return v.X >= a.xMin && v.X <= a.xMax && v.Y >= a.yMin && v.Y <= a.yMax;
    }

    private void Release()
    {
        _finger = -1;
        _value = Vector2.Zero;
    }

    internal override void OnEngineActivate() => Input.AddJoystick(this);

    internal override void OnEngineDeactivate()
    {
        Input.RemoveJoystick(this);
        Release();
    }

    internal override void OnEngineDestroy() => Input.RemoveJoystick(this);
}
