namespace Vantaworks.Platform;

/// <summary>
/// What the devices report for one frame: keys held, the mouse, touch contacts, the gamepad's left
/// stick and typed text. Screen positions are pixels from the bottom-left corner.
/// </summary>
public sealed class InputFrame
{
    internal static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    internal readonly bool[] keys = new bool[KeyCount];
    internal readonly List<TouchPoint> touches = new(10);
    internal readonly System.Text.StringBuilder text = new(16);
    internal Vector2 mousePosition;
    internal bool hasMouse;
    internal Vector2 scroll;
    internal Vector2 stick;

    public void SetKey(KeyCode key, bool down)
    {
        var i = (int)key;
        if ((uint)i < (uint)keys.Length) keys[i] |= down;
    }

    /// <summary>Mouse buttons 0 (left), 1 (right), 2 (middle).</summary>
    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button < 3) SetKey(KeyCode.Mouse0 + button, down);
    }

    public void SetMousePosition(Vector2 position)
    {
        mousePosition = position;
        hasMouse = true;
    }

    public void AddScroll(Vector2 delta) => scroll += delta;

    public void AddTouch(int id, Vector2 position, float pressure = 1f)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].id == id) return;
        }
        touches.Add(new TouchPoint(id, position, pressure));
    }

    /// <summary>The gamepad's left stick, −1…1 on each axis with +Y up; the strongest of several devices wins.</summary>
    public void SetStick(Vector2 value)
    {
        if (value.LengthSquared() > stick.LengthSquared()) stick = value;
    }

    public void AddText(char c) => text.Append(c);

    public void AddText(string s) => text.Append(s);

    internal void Clear()
    {
        Array.Clear(keys);
        touches.Clear();
        text.Clear();
        hasMouse = false;
        scroll = Vector2.Zero;
        stick = Vector2.Zero;
    }
}
