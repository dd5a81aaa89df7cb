namespace Vantaworks.Platform;

/// <summary>
/// Carries the pointer and the keyboard to the user interface. Once a frame it hit-tests the mouse
/// and each touch against the raycast-target graphics (top-most canvas and last sibling first),
/// presses, drags and clicks the controls under them (a click needs the release over the control
/// that was pressed), scrolls scroll views, and types into the focused input field. The touch
/// layer asks <see cref="IsPointerOverUI(Vector2)"/> to mark fingers that start over the interface.
/// </summary>
public static class EventSystem
{
    private sealed class Pointer
    {
        public int id;
        public bool active;
        public bool seen;
        public bool down;
        public Vector2 position;
        public Vector2 downPosition;
        public Selectable? hovered;
        public Selectable? pressed;
        public ScrollRect? scroll;
        public bool dragging;
    }

    private const int MouseId = int.MinValue;
    private static readonly Pointer[] Pointers = CreatePointers(11);
    private static readonly List<Selectable> Marked = new(8);
    private static readonly KeyCode[] RepeatKeys = { KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow };
    private static InputField? _focused;
    private static KeyCode _repeatKey;
    private static double _repeatAt;
    private static float? _dragThreshold;

    /// <summary>The input field that has the keyboard, or null.</summary>
    public static InputField? focusedInputField => _focused.IsAlive() ? _focused : null;

    /// <summary>An input field has the keyboard: keys are text, not game controls.</summary>
    public static bool isEditingText => focusedInputField is not null;

    /// <summary>Pixels a pressed pointer must move before it drags a scroll view; about a twentieth of an inch by default.</summary>
    public static float dragThreshold
    {
        get => _dragThreshold ?? MathF.Max(6f, Screen.dpi * 0.05f);
        set => _dragThreshold = float.IsFinite(value) && value >= 0f ? value : null;
    }

    /// <summary>Whether a raycast-target graphic of a live canvas is under <paramref name="screenPosition"/> (pixels from the bottom-left).</summary>
    public static bool IsPointerOverUI(Vector2 screenPosition) => RaycastGraphic(screenPosition) is not null;

    /// <summary>Whether the mouse or a touch is over the interface right now.</summary>
    public static bool IsPointerOverUI()
    {
        if (Input.touchCount > 0)
        {
            for (var i = 0; i < Input.touchCount; i++)
            {
                if (IsPointerOverUI(Input.GetTouch(i).position)) return true;
            }
            return false;
        }
        var m = Input.mousePosition;
        return IsPointerOverUI(new Vector2(m.X, m.Y));
    }

    /// <summary>The top-most raycast-target graphic under a screen point, or null.</summary>
    public static Graphic? RaycastGraphic(Vector2 screenPosition)
    {
        UISystem.EnsureBuilt();
        return UISystem.Raycast(screenPosition);
    }

    /// <summary>Gives the keyboard to <paramref name="field"/> (null: to nothing); the field losing it raises its end of edit.</summary>
    public static void SetFocus(InputField? field)
    {
        if (field is not null && !field) field = null;
        if (ReferenceEquals(_focused, field)) return;
        var old = _focused;
        _focused = field;
        if (old.IsAlive()) old.OnUnfocused();
        if (field is not null && ReferenceEquals(_focused, field)) field.OnFocused();
    }

    internal static void Focus(InputField? field) => SetFocus(field);

    private static Pointer[] CreatePointers(int n)
    {
        var list = new Pointer[n];
        for (var i = 0; i < n; i++) list[i] = new Pointer();
        return list;
    }

    internal static void Process()
    {
        for (var i = 0; i < Marked.Count; i++)
        {
            Marked[i]._hovered = false;
            Marked[i]._pressedVisual = false;
        }
        Marked.Clear();
        foreach (var p in Pointers) p.seen = false;

        if (Input.touchCount > 0)
        {
            for (var i = 0; i < Input.touchCount; i++)
            {
                var t = Input.GetTouch(i);
                var p = Find(t.fingerId);
                if (p is null) continue;
                Handle(p, t.position, t.phase is not (TouchPhase.Ended or TouchPhase.Canceled));
            }
        }
        else if (Input.devices.Count > 0)
        {
            var p = Find(MouseId);
            var m = Input.mousePosition;
            if (p is not null) Handle(p, new Vector2(m.X, m.Y), Input.GetMouseButton(0));
        }
        foreach (var p in Pointers)
        {
            if (!p.active || p.seen) continue;
            // Gone without a release (a touch cancelled, the mouse device removed): let go where it was last.
            Handle(p, p.position, false);
            p.active = false;
            p.hovered = null;
        }
        foreach (var p in Pointers)
        {
            if (!p.active) continue;
            if (p.hovered.IsAlive())
            {
                p.hovered._hovered = true;
                Marked.Add(p.hovered);
                if (ReferenceEquals(p.pressed, p.hovered)) p.hovered._pressedVisual = true;
            }
        }

        var wheel = Input.mouseScrollDelta;
        if (wheel != Vector2.Zero)
        {
            var m = Input.mousePosition;
            var hit = UISystem.Raycast(new Vector2(m.X, m.Y));
            var scroll = hit is null ? null : FindUp<ScrollRect>(hit.gameObject);
            Safe(scroll, wheel, static (s, w) => s.Scroll(w));
        }
        ProcessKeyboard();
    }

    private static Pointer? Find(int id)
    {
        foreach (var p in Pointers)
        {
            if (p.active && p.id == id)
            {
                p.seen = true;
                return p;
            }
        }
        foreach (var p in Pointers)
        {
            if (p.active) continue;
            p.active = true;
            p.seen = true;
            p.id = id;
            p.down = false;
            p.hovered = p.pressed = null;
            p.scroll = null;
            p.dragging = false;
            return p;
        }
        return null;
    }

    private static T? FindUp<T>(GameObject? go) where T : Behaviour
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    private static void Handle(Pointer p, Vector2 position, bool down)
    {
        try
        {
            HandleUnsafe(p, position, down);
        }
        catch (Exception e)
        {
            Log.Error($"A control failed while handling the pointer: {e}");
        }
        p.down = down;
        p.position = position;
        if (!down && p.id != MouseId) p.hovered = null;
    }

    private static void HandleUnsafe(Pointer p, Vector2 position, bool down)
    {
        var hit = UISystem.Raycast(position);
        var over = hit is null ? null : FindUp<Selectable>(hit.gameObject);
        p.hovered = down || p.id == MouseId || p.down ? over : null;

        if (down && !p.down)
        {
            p.downPosition = position;
            p.dragging = false;
            p.scroll = null;
            p.pressed = null;
            // Pressing anywhere but the focused field takes the keyboard from it.
            if (_focused.IsAlive() && !ReferenceEquals(over, _focused)) SetFocus(null);
            if (over is not null && over.IsInteractable())
            {
                p.pressed = over;
                over.OnPointerDown(position);
            }
            if (hit is not null && (p.pressed is null || !p.pressed.takesDrag)) p.scroll = FindUp<ScrollRect>(hit.gameObject);
            return;
        }
        if (down && p.down)
        {
            if (p.pressed.IsAlive() && p.pressed.takesDrag)
            {
                if (p.pressed.IsInteractable()) p.pressed.OnDrag(position);
            }
            else if (p.pressed.IsAlive() && p.pressed.LetsGoAfter(Vector2.Distance(position, p.downPosition)))
            {
                // The press became a drag: the control lets go and this touch clicks nothing.
                p.pressed.OnPointerUp(position);
                p.pressed = null;
            }
            else if (p.dragging)
            {
                if (p.scroll.IsAlive()) p.scroll.Drag(position);
            }
            else if (p.scroll.IsAlive() && Vector2.Distance(position, p.downPosition) >= dragThreshold)
            {
                // The press turns into a scroll: the control under it lets go without a click.
                if (p.pressed.IsAlive()) p.pressed.OnPointerUp(position);
                p.pressed = null;
                p.dragging = true;
                p.scroll.BeginDrag(p.downPosition);
                p.scroll.Drag(position);
            }
            return;
        }
        if (!down && p.down)
        {
            var pressed = p.pressed;
            p.pressed = null;
            if (pressed.IsAlive())
            {
                pressed.OnPointerUp(position);
                if (ReferenceEquals(over, pressed) && pressed.IsInteractable()) pressed.OnPointerClick(position);
            }
            if (p.dragging && p.scroll.IsAlive()) p.scroll.EndDrag();
            p.dragging = false;
            p.scroll = null;
        }
    }

    private static void ProcessKeyboard()
    {
        var field = focusedInputField;
        if (field is null) return;
        if (!field.IsInteractable())
        {
            SetFocus(null);
            return;
        }
        try
        {
            var typed = Input.inputString;
            if (typed.Length > 0) field.Type(typed);
            if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            {
                field.Submit();
                return;
            }
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                field.Cancel();
                return;
            }
            if (Input.GetKeyDown(KeyCode.Home)) field.caretPosition = 0;
            if (Input.GetKeyDown(KeyCode.End)) field.caretPosition = field.text.Length;
            // Held editing keys repeat after a pause, as on any keyboard.
            var now = Time.unscaledTimeAsDouble;
            foreach (var key in RepeatKeys)
            {
                if (Input.GetKeyDown(key))
                {
                    Edit(field, key);
                    _repeatKey = key;
                    _repeatAt = now + 0.45;
                }
                else if (key == _repeatKey && Input.GetKey(key) && now >= _repeatAt)
                {
                    Edit(field, key);
                    _repeatAt = now + 0.04;
                }
            }
            if (_repeatKey != KeyCode.None && !Input.GetKey(_repeatKey)) _repeatKey = KeyCode.None;
        }
        catch (Exception e)
        {
            Log.Error($"Input field '{field.name}' failed while typing: {e}");
        }
    }

    private static void Edit(InputField field, KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Backspace: field.Backspace(); break;
            case KeyCode.Delete: field.Delete(); break;
            case KeyCode.LeftArrow: field.MoveCaret(-1); break;
            case KeyCode.RightArrow: field.MoveCaret(1); break;
        }
    }

    private static void Safe<T>(T? target, Vector2 value, Action<T, Vector2> action) where T : class
    {
        if (target is null) return;
        try
        {
            action(target, value);
        }
        catch (Exception e)
        {
            Log.Error($"{typeof(T).Name} failed: {e}");
        }
    }

    internal static void Reset()
    {
        foreach (var p in Pointers)
        {
            p.active = false;
            p.seen = false;
            p.down = false;
            p.hovered = p.pressed = null;
            p.scroll = null;
            p.dragging = false;
        }
        Marked.Clear();
        _focused = null;
        _repeatKey = KeyCode.None;
        _dragThreshold = null;
    }
}
