namespace Vantaworks.Platform;

/// <summary>A source of input (the window's keyboard, mouse, touch screen and gamepad, or a script in tests), polled once at the start of each frame.</summary>
public interface IInputDevice
{
    /// <summary>Adds what is held down right now to <paramref name="frame"/>; several devices add to the same frame.</summary>
    void Poll(InputFrame frame);
}
