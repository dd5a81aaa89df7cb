namespace Vantaworks.Platform;

/// <summary>
/// Asks the game to quit a set number of frames from now. A run that stops on a result line lets
/// the level finish its own end first: the win's bookkeeping (rewards, saved progress) runs from
/// calls scheduled by the state change, a frame or more after the line.
/// </summary>
internal sealed class QuitCountdown : IFrameSystem
{
    private int _framesLeft = -1;

    public int order => SystemOrder.UI + 1;

    /// <summary>Quits after <paramref name="frames"/> more frames end; a countdown already running keeps the sooner end.</summary>
    public void Start(int frames)
    {
        if (_framesLeft < 0 || frames < _framesLeft) _framesLeft = Math.Max(0, frames);
    }

    public void OnFixedStep(float step)
    {
    }

    public void OnFrameUpdate()
    {
    }

    public void OnFrameEnd()
    {
        if (_framesLeft < 0) return;
        if (_framesLeft-- == 0) Application.Quit();
    }

    public void OnEngineReset() => _framesLeft = -1;
}
