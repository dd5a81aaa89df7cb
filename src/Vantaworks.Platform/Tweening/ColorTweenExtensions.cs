namespace Vantaworks.Platform;

/// <summary>
/// Colour and alpha tweens of renderers, materials and UI graphics. Each reads the start colour
/// when it starts and dies quietly if its target (an engine object) is destroyed.
/// </summary>
public static class ColorTweenExtensions
{
    /// <summary>Fades all four channels to <paramref name="to"/>.</summary>
    public static Tween TweenColor(this IColorTweenTarget target, Color to, float duration) =>
        Alive(target, nameof(TweenColor)) ? new ColorTween(target, to, false, duration) : Over();

    /// <summary>Fades only the alpha to <paramref name="to"/>; the colour channels keep whatever they are given meanwhile.</summary>
    public static Tween TweenAlpha(this IColorTweenTarget target, float to, float duration) =>
        Alive(target, nameof(TweenAlpha)) ? new ColorTween(target, new Color(0f, 0f, 0f, to), true, duration) : Over();

    private static bool Alive(IColorTweenTarget? target, string what)
    {
        if (target is null)
        {
            Log.Error($"{what}: no colour target to tween; nothing was started.");
            return false;
        }
        return target is not EngineObject eo || !eo._destroyed;
    }

    private static Tween Over() => new DelayedCallTween(0f, null, live: false);
}
