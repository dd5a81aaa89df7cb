using System.Collections;

namespace Vantaworks;

/// <summary>Three ways to run a callback later: after a time, at the end of this frame, after a number of frame ends.</summary>
public static class Extension_Behaviour
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="delay"/> seconds (real seconds when
    /// <paramref name="ignoreTimeScale"/>). The call belongs to no component: it runs even if the
    /// component is gone, and the component may be null.
    /// </summary>
    public static void DoDelayed(this Behaviour? component, float delay, Action action, bool ignoreTimeScale) =>
        Tweens.DelayedCall(delay, action, ignoreTimeScale);

    /// <summary>Runs <paramref name="action"/> at the end of the current frame, after drawing; never inside this call.</summary>
    public static void DoOnNextFrame(this Behaviour component, Action action) =>
        component.StartCoroutine(AfterFrameEnds(action, 1));

    /// <summary>
    /// Runs <paramref name="action"/> at the <paramref name="frameAmount"/>-th frame end from now, or at
    /// once when the amount is 0 or less. Deactivating or destroying the component's object drops it.
    /// </summary>
    public static void DoAfterFrames(this Behaviour component, Action action, int frameAmount)
    {
        if (frameAmount <= 0)
        {
            action();
            return;
        }
        component.StartCoroutine(AfterFrameEnds(action, frameAmount));
    }

    private static IEnumerator AfterFrameEnds(Action action, int frameAmount)
    {
        for (var i = 1; i < frameAmount + 1; i++) yield return EndOfFrame;
        action();
    }
}
