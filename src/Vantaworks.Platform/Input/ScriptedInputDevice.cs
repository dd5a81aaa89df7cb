/*
 * Setters change stored state, and Poll copies that state into the frame it is given. Keys,
 * touches, the stick and the mouse position stay in force from poll to poll until changed, while
 * scroll and typed text are handed over once and then emptied. A press and its release between two
 * polls therefore leave no trace in a frame.
 */
namespace Vantaworks.Platform;

/// <summary>An input device driven by code: tests and bots press keys, move the mouse and touch the screen through it.</summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly HashSet<KeyCode> _keys = new();
    private readonly List<TouchPoint> _touches = new();
    private readonly System.Text.StringBuilder _text = new();
    /// <summary>
    /// Null until the first MoveMouse, so Poll leaves the frame's mouse position alone until then.
    /// </summary>
    private Vector2? _mouse;
    private Vector2 _scroll;
    private Vector2 _stick;

    public void Press(KeyCode key) => _keys.Add(key);

    public void Release(KeyCode key) => _keys.Remove(key);

    public void SetKey(KeyCode key, bool down)
    {
        if (down) _keys.Add(key);
        else _keys.Remove(key);
    }

    /// <summary>
    /// Mouse buttons are released too, since they are held as keys; the mouse position and any
    /// scroll or text not yet polled stay.
    /// </summary>
    public void ReleaseAll()
    {
        _keys.Clear();
        _touches.Clear();
        _stick = Vector2.Zero;
    }

    public void MoveMouse(Vector2 position) => _mouse = position;

    public void SetMouseButton(int button, bool down)
    {
        // The unsigned cast turns −1 into a huge number, so one comparison rejects both ends.
        if ((uint)button < 3) SetKey(KeyCode.Mouse0 + button, down);
    }

    public void Scroll(Vector2 delta) => _scroll += delta;

    /// <summary>Puts contact <paramref name="id"/> down at <paramref name="position"/>, or moves it there.</summary>
    public void Touch(int id, Vector2 position, float pressure = 1f)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].id != id) continue;
            // Replaced in place because InputFrame.AddTouch ignores a second contact with the same
            // id.
            _touches[i] = new TouchPoint(id, position, pressure);
            return;
        }
        _touches.Add(new TouchPoint(id, position, pressure));
    }

    public void Lift(int id)
    {
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            if (_touches[i].id == id) _touches.RemoveAt(i);
        }
    }

    public void SetStick(Vector2 value) => _stick = value;

    /// <summary>Text that appears in the next frame's typed input.</summary>
    public void Type(string text) => _text.Append(text);

    public void Poll(InputFrame frame)
    {
        foreach (var k in _keys) frame.SetKey(k, true);
        if (_mouse is { } m) frame.SetMousePosition(m);
        for (var i = 0; i < _touches.Count; i++) frame.AddTouch(_touches[i].id, _touches[i].position, _touches[i].pressure);
        frame.SetStick(_stick);
        if (_scroll != Vector2.Zero) frame.AddScroll(_scroll);
        // Scrolls add up between polls: 1 then 2 gives one frame 3, and the next 0.
        _scroll = Vector2.Zero;
        if (_text.Length > 0)
        {
            frame.AddText(_text.ToString());
            _text.Clear();
        }
    }
}
