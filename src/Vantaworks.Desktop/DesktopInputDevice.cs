/*
 * Copies the state raylib holds for the window's input into an InputFrame, once per call to Poll.
 * Two static tables pair the engine's key codes with raylib's; Poll walks both and reports the
 * entries that are held. Positions are flipped on the way from raylib's top-down y to a y counted
 * from the bottom. The object holds no state of its own between polls, and raylib needs an open
 * window for its answers to mean anything.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantaworks.Desktop;

/// <summary>The window's keyboard, mouse, touch points and first gamepad, read from raylib (screen y turned to count from the bottom).</summary>
public sealed class DesktopInputDevice : IInputDevice
{
    /// <summary>
    /// Built once when the type is initialised, then only read, so a poll does not rebuild or
    /// allocate the table.
    /// </summary>
    private static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();

    /// <summary>
    /// Pad buttons go through the same SetKey as the keyboard, under codes of their own. To support
    /// another button, add a pair here; Poll needs no change.
    /// </summary>
    private static readonly (KeyCode code, GamepadButton button)[] PadButtons =
    [
        (KeyCode.JoystickButton0, GamepadButton.RightFaceDown),
        (KeyCode.JoystickButton1, GamepadButton.RightFaceRight),
        (KeyCode.JoystickButton2, GamepadButton.RightFaceLeft),
        (KeyCode.JoystickButton3, GamepadButton.RightFaceUp),
        (KeyCode.JoystickButton4, GamepadButton.LeftTrigger1),
        (KeyCode.JoystickButton5, GamepadButton.RightTrigger1),
        (KeyCode.JoystickButton6, GamepadButton.MiddleLeft),
        (KeyCode.JoystickButton7, GamepadButton.MiddleRight),
        (KeyCode.JoystickButton8, GamepadButton.LeftThumb),
        (KeyCode.JoystickButton9, GamepadButton.RightThumb),
    ];

    /// <summary>
    /// Writes only held keys and never sets one to false, so a key already set in the frame stays
    /// set after this call. Mouse buttons differ: their state is written whether up or down.
    /// </summary>
    public void Poll(InputFrame frame)
    {
        var height = RL.GetScreenHeight();
        foreach (var (code, key) in Keys)
        {
            if (RL.IsKeyDown(key)) frame.SetKey(code, true);
        }
        var mouse = RL.GetMousePosition();
        // With a window 960 high, a raylib y of 100 becomes 860.
        frame.SetMousePosition(new Vector2(mouse.X, height - mouse.Y));
        frame.SetMouseButton(0, RL.IsMouseButtonDown(MouseButton.Left));
        frame.SetMouseButton(1, RL.IsMouseButtonDown(MouseButton.Right));
        frame.SetMouseButton(2, RL.IsMouseButtonDown(MouseButton.Middle));
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) frame.AddScroll(wheel);

        var touches = RL.GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            var p = RL.GetTouchPosition(i);
            // The id, unlike the index i, identifies a finger, so it is what lets a touch be
            // followed when another one lifts and the indexes shift.
            frame.AddTouch(RL.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
        }

        if (RL.IsGamepadAvailable(0))
        {
            // Raylib reports a stick pushed up as negative y; the minus sign makes up positive, in
            // line with the flipped positions.
            frame.SetStick(new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            foreach (var (code, button) in PadButtons)
            {
                if (RL.IsGamepadButtonDown(0, button)) frame.SetKey(code, true);
            }
        }

        // Each call takes one character off raylib's queue and 0 means it is empty, so the loop
        // collects everything typed since the last poll, not just the first character.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            // A code point below 0x10000 fits in one char. A larger one, such as 0x1F600, needs
            // two, so it is added as a string holding a surrogate pair.
            if (c < 0x10000) frame.AddText((char)c);
            else frame.AddText(char.ConvertFromUtf32(c));
        }
    }

    /// <summary>
    /// Keys without a regular order are listed by hand; digits, letters and function keys are added
    /// by offset.
    /// </summary>
    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftCommand, KeyboardKey.LeftSuper), (KeyCode.RightCommand, KeyboardKey.RightSuper),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.CapsLock, KeyboardKey.CapsLock),
            (KeyCode.Menu, KeyboardKey.KeyboardMenu),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal),
        };
        // Adding i works because the digits are consecutive in both enums: i = 3 pairs Alpha3 with
        // Three and Keypad3 with Kp3. The letter and function key loops rest on the same rule.
        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
