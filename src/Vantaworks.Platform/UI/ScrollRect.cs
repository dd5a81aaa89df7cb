/*
 * Moves a content rectangle behind a viewport by changing its anchored position, which
 * SetContentPosition alone writes here. While enabled, the component is registered with UISystem;
 * BeginDrag, Drag, EndDrag and Scroll take pointer input, and Step advances the motion by one time
 * slice. Bounds measures view and content in one space, and Offset and the normalized positions
 * build on it. Dragging moves the content at once, while Step derives the speed that carries on
 * after EndDrag. Step also compares positions between calls, so a move from any source is reported
 * there, not where it is made.
 */
namespace Vantaworks.Platform;

/// <summary>
/// A scroll view: its content moves inside the viewport when dragged (also when the drag starts on
/// a button inside it) or with the mouse wheel, glides on after a flick and, when elastic, springs
/// back after being pulled past its ends. Positions are 0 (bottom, left) to 1 (top, right).
/// </summary>
public sealed class ScrollRect : Behaviour
{
    /// <summary>
    /// Raised by Step with the normalized position when the anchored position differs from the last
    /// Step's; a resize that leaves that position alone raises nothing.
    /// </summary>
    public SceneEvent<Vector2> onValueChanged = new();

    [SerializeField] private RectTransform? _content;
    [SerializeField] private RectTransform? _viewport;
    [SerializeField] private bool _horizontal;
    [SerializeField] private bool _vertical = true;
    [SerializeField] private ScrollMovementType _movementType = ScrollMovementType.Elastic;
    [SerializeField] private float _elasticity = 0.1f;
    [SerializeField] private bool _inertia = true;
    [SerializeField] private float _decelerationRate = 0.135f;
    [SerializeField] private float _scrollSensitivity = 1f;

    internal bool _registered;
    private bool _dragging;
    /// <summary>
    /// Both drag starts stay fixed until the next BeginDrag: the pointer in the viewport's space,
    /// the content as an anchored position.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    private Vector2 _previousPosition;
    /// <summary>
    /// False until the first Step has stored a position, so the zero default is not taken for a
    /// real one and turned into a speed or an event.
    /// </summary>
    private bool _hasPrevious;

    public RectTransform? content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The visible window; the scroll view's own rectangle when none is set.</summary>
    public RectTransform? viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    public bool horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public bool vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    public ScrollMovementType movementType
    {
        get => _movementType;
        set => _movementType = value;
    }

    /// <summary>Seconds the content takes to spring back.</summary>
    public float elasticity
    {
        get => _elasticity;
        // A non-finite value keeps the old setting; the floor keeps the smoothing time given to
        // SmoothDamp above zero.
        set => _elasticity = float.IsFinite(value) ? MathF.Max(0.001f, value) : _elasticity;
    }

    public bool inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate
    {
        get => _decelerationRate;
        // At 0 a glide ends on the next Step, at 1 it does not slow down.
        set => _decelerationRate = float.IsFinite(value) ? Mathf.Clamp01(value) : _decelerationRate;
    }

    public float scrollSensitivity
    {
        get => _scrollSensitivity;
        // Zero turns the wheel off and a negative value reverses it.
        set => _scrollSensitivity = float.IsFinite(value) ? value : _scrollSensitivity;
    }

    /// <summary>The glide speed in canvas units per second.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool isDragging => _dragging;

    public void StopMovement() => _velocity = Vector2.Zero;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(0, value);
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(1, value);
    }

    public override void OnEnable() => UISystem.AddScrollRect(this);

    public override void OnDisable()
    {
        UISystem.RemoveScrollRect(this);
        // Ends the drag too, so later Drag calls do nothing until a new BeginDrag.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>
    /// With no live viewport this falls back to the object's own rectangle, and adds a
    /// RectTransform if the object has none.
    /// </summary>
    private RectTransform ViewRect() => _viewport.IsAlive() ? _viewport : gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The viewport's and the content's bounds in the viewport's space.</summary>
    private bool Bounds(out Rect view, out Rect contentBounds)
    {
        view = default;
        contentBounds = default;
        if (!_content.IsAlive()) return false;
        var vp = ViewRect();
        view = vp.rect;
        // Row vectors apply the left matrix first: content to screen, then screen to viewport.
        // Going through the screen lets the two sit anywhere in the hierarchy.
        var toView = UISystem.ComputeScreenMatrix(_content) * Inverse(UISystem.ComputeScreenMatrix(vp));
        var r = _content.rect;
        var a = Vector2.Transform(r.min, toView);
        var b = Vector2.Transform(r.max, toView);
        // Two opposite corners give the box as long as the content is not tilted against the
        // viewport; Min and Max put them in order if a scale mirrors it.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        // Content smaller than the view counts as the view's size, grown around its pivot (a short list sits at the top).
        var pivot = _content.pivot;
        var size = max - min;
        if (size.X < view.width)
        {
            var excess = view.width - size.X;
            min.X -= excess * pivot.X;
            max.X += excess * (1f - pivot.X);
        }
        if (size.Y < view.height)
        {
            // For a view 100 high and content 40 high, the excess is 60: pivot Y 1 adds it all
            // below, pivot Y 0.5 adds 30 at each end.
            var excess = view.height - size.Y;
            min.Y -= excess * pivot.Y;
            max.Y += excess * (1f - pivot.Y);
        }
        contentBounds = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        return true;
    }

    /// <summary>
    /// A failed Invert yields NaN, which would spread into the content's position; the identity
    /// keeps the numbers finite.
    /// </summary>
    private static Matrix3x2 Inverse(Matrix3x2 m) => Matrix3x2.Invert(m, out var inv) ? inv : Matrix3x2.Identity;

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to be back inside its limits.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (!Bounds(out var view, out var c)) return Vector2.Zero;
        var offset = Vector2.Zero;
        if (_movementType == ScrollMovementType.Unrestricted) return offset;
        // Bounds makes the content at least as large as the view, so an axis can have a gap at one
        // end but not at both. With the view's top at 50 and the content's at 30, the offset is
        // +20.
        var min = c.min + delta;
        var max = c.max + delta;
        if (_horizontal)
        {
            if (min.X > view.xMin) offset.X = view.xMin - min.X;
            else if (max.X < view.xMax) offset.X = view.xMax - max.X;
        }
        if (_vertical)
        {
            if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin) offset.Y = view.yMin - min.Y;
        }
        return offset;
    }

    private float NormalizedPosition(int axis)
    {
        if (!Bounds(out var view, out var c)) return 0f;
        var viewMin = axis == 0 ? view.xMin : view.yMin;
        var contentMin = axis == 0 ? c.xMin : c.yMin;
        var room = (axis == 0 ? c.width - view.width : c.height - view.height);
        // With nothing to scroll, the division below would be by almost zero; the answer is then 0
        // or 1, and 0 when the edges coincide.
        if (room <= 0.001f) return viewMin > contentMin ? 1f : 0f;
        // A view from -50 to 50 over content from -250 to 50 has a room of 200, and (-50 + 250) /
        // 200 = 1, the top.
        return (viewMin - contentMin) / room;
    }

    private void SetNormalizedPosition(int axis, float value)
    {
        if (!float.IsFinite(value) || !Bounds(out var view, out var c)) return;
        var room = (axis == 0 ? c.width - view.width : c.height - view.height);
        var contentMin = axis == 0 ? c.xMin : c.yMin;
        var viewMin = axis == 0 ? view.xMin : view.yMin;
        // The getter's formula solved for the content's lower edge: view edge -50, room 200 and
        // value 1 give -250. Values outside 0 to 1 are not clamped here, and the velocity is left
        // as it is.
        var want = viewMin - value * room;
        var delta = want - contentMin;
        var p = _content!.anchoredPosition;
        if (axis == 0) p.X += delta;
        else p.Y += delta;
        SetContentPosition(p);
    }

    private void SetContentPosition(Vector2 p)
    {
        // An axis that is switched off keeps its present position whatever the caller asks.
        // Callers must have checked that the content is alive.
        if (!_horizontal) p.X = _content!.anchoredPosition.X;
        if (!_vertical) p.Y = _content!.anchoredPosition.Y;
        if (p != _content!.anchoredPosition) _content.anchoredPosition = p;
    }

    private bool ToViewLocal(Vector2 screen, out Vector2 local) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect(), screen, out local);

    internal void BeginDrag(Vector2 screenPosition)
    {
        // The start is taken in the viewport's space because the content's own space moves with
        // the drag.
        if (!_content.IsAlive() || !ToViewLocal(screenPosition, out _pointerStart)) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _contentStart = _content.anchoredPosition;
    }

    internal void Drag(Vector2 screenPosition)
    {
        if (!_dragging || !_content.IsAlive() || !ToViewLocal(screenPosition, out var local)) return;
        // Worked out from the start of the drag, not added up call by call, so limits applied on
        // one call do not build up in the next.
        var position = _contentStart + (local - _pointerStart);
        var offset = Offset(position - _content.anchoredPosition);
        if (_movementType == ScrollMovementType.Elastic && Bounds(out var view, out _))
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, view.height);
        }
        else if (_movementType == ScrollMovementType.Clamped)
        {
            position += offset;
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity stays, and the next Step glides on with it, or clears it when inertia is off.
    /// </summary>
    internal void EndDrag() => _dragging = false;

    /// <summary>The mouse wheel: positive is away from the player, which shows what is above.</summary>
    internal void Scroll(Vector2 wheel)
    {
        if (!_content.IsAlive()) return;
        var p = _content.anchoredPosition;
        const float UnitsPerNotch = 60f;
        // At sensitivity 1, a wheel value of 1 lowers the content by 60 units, which brings what
        // is above into view.
        if (_vertical) p.Y -= wheel.Y * _scrollSensitivity * UnitsPerNotch;
        // A view that scrolls only sideways also takes the vertical wheel, so an ordinary mouse
        // can move it.
        if (_horizontal) p.X += (_vertical ? wheel.X : wheel.X + wheel.Y) * _scrollSensitivity * UnitsPerNotch;
        var offset = Offset(p - _content.anchoredPosition);
        // Elastic content stops at its limits here as well; the wheel does not pull it past them.
        if (_movementType != ScrollMovementType.Unrestricted) p += offset;
        _velocity = Vector2.Zero;
        SetContentPosition(p);
    }

    // Pulling past an end gives less and less the further it goes.
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Glide and spring back; once a frame in real time.</summary>
    internal void Step(float dt)
    {
        // A zero time step would divide by zero in the drag speed below.
        if (!_content.IsAlive() || dt <= 0f) return;
        var position = _content.anchoredPosition;
        if (!_dragging)
        {
            var offset = Offset(Vector2.Zero);
            // An offset alone is enough to enter, so content left outside its limits, after a
            // resize for example, is brought back without any velocity.
            if (offset != Vector2.Zero || _velocity != Vector2.Zero)
            {
                var p = position;
                for (var axis = 0; axis < 2; axis++)
                {
                    var off = axis == 0 ? offset.X : offset.Y;
                    var v = axis == 0 ? _velocity.X : _velocity.Y;
                    var x = axis == 0 ? p.X : p.Y;
                    if (_movementType == ScrollMovementType.Elastic && off != 0f)
                    {
                        // The glide speed goes in through v, so a flick that passes the end is
                        // slowed and turned back instead of stopping dead.
                        x = Mathf.SmoothDamp(x, x + off, ref v, _elasticity, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                    }
                    else if (_inertia)
                    {
                        // The power makes the slowing independent of the frame rate: at 0.135, a
                        // speed of 1000 is about 367 after half a second and 135 after one. Speeds
                        // below 1 are cut to zero to end the glide.
                        v *= MathF.Pow(_decelerationRate, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        x += v * dt;
                    }
                    else
                    {
                        v = 0f;
                    }
                    if (axis == 0) { p.X = x; _velocity.X = v; }
                    else { p.Y = x; _velocity.Y = v; }
                }
                // Measured from the position before this step, which is where the content still
                // is.
                if (_movementType == ScrollMovementType.Clamped) p += Offset(p - position);
                SetContentPosition(p);
            }
        }
        else if (_inertia && _hasPrevious)
        {
            var current = (position - _previousPosition) / dt;
            // Blends the speed over several frames: at 60 frames a second each counts for a sixth,
            // from 0.1 s on the newest replaces the rest. A pointer held still lets the speed fade
            // before release.
            _velocity = Vector2.Lerp(_velocity, current, MathF.Min(1f, dt * 10f));
        }
        var now = _content.anchoredPosition;
        // The position read before the event is the one stored, so a handler that moves the
        // content causes another event on the next Step.
        if (_hasPrevious && now != _previousPosition) onValueChanged.Invoke(normalizedPosition);
        _previousPosition = now;
        _hasPrevious = true;
    }
}
