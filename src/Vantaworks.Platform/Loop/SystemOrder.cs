namespace Vantaworks.Platform;

/// <summary>
/// Where each engine system runs within a stage of the frame, all in one place so the sequence
/// can be read (and changed) without opening every system. Lower runs first.
/// </summary>
public static class SystemOrder
{
    /// <summary>Physics steps before anything reads the bodies' poses.</summary>
    public const int Physics = 0;

    /// <summary>Tweens and delayed calls move what physics left.</summary>
    public const int Tweening = 100;

    /// <summary>Animators pose the rigs after tweens moved things, so late updates see the animated pose.</summary>
    public const int Animation = 110;

    /// <summary>Rendering bookkeeping after the world moved.</summary>
    public const int Rendering = 200;

    public const int Input = 210;

    public const int Audio = 220;

    /// <summary>The interface last, over whatever the world did this frame.</summary>
    public const int UI = 300;
}
