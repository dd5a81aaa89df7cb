/*
 * Turns the raw progress of a tween's cycle into the eased progress that its Apply receives; Tween
 * calls Evaluate on each playing step and when a kill completes it. Evaluate settles both ends
 * first, then picks a formula by ease. The power curves share Pow, and the bounce curves mirror or
 * halve OutBounce. No state is kept between calls.
 */
namespace Vantaworks.Platform;

/// <summary>The easing curves. Every curve gives exactly 0 at the start and exactly 1 at the end.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// InOutBack halves its output, so the larger factor (about 2.595) keeps the dip near 0.1, as
    /// in InBack.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of 10t: the sine repeats every 3 units, which is 0.3 of the progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    /// <summary>The eased value of progress <paramref name="t"/>, which is clamped to 0…1. Back and elastic curves overshoot in between.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // NaN counts as the start.
        if (!(t > 0f)) return 0f;
        // The formulas alone can miss the end: OutExpo would stop at 1 - 2^-10, about 0.999,
        // leaving the target short of its final value.
        if (t >= 1f) return 1f;
        // InOut curves squeeze the In shape into the first half and its mirror into the second:
        // InOutQuad gives 0.125 at 0.25 and 0.875 at 0.75. Linear has no arm and takes the
        // default.
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Pow(2f - 2f * t, 2) * 0.5f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Pow(1f - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Pow(2f - 2f * t, 3) * 0.5f,
            Ease.InQuart => Pow(t, 4),
            Ease.OutQuart => 1f - Pow(1f - t, 4),
            Ease.InOutQuart => t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(2f - 2f * t, 4) * 0.5f,
            Ease.InQuint => Pow(t, 5),
            Ease.OutQuint => 1f - Pow(1f - t, 5),
            Ease.InOutQuint => t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(2f - 2f * t, 5) * 0.5f,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI * 0.5f),
            Ease.OutSine => MathF.Sin(t * MathF.PI * 0.5f),
            Ease.InOutSine => (1f - MathF.Cos(MathF.PI * t)) * 0.5f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, 10f - 20f * t)) * 0.5f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) * 0.5f
                : (MathF.Sqrt(1f - Pow(2f - 2f * t, 2)) + 1f) * 0.5f,
            Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => 1f + (BackOvershoot + 1f) * Pow(t - 1f, 3) + BackOvershoot * Pow(t - 1f, 2),
            Ease.InOutBack => t < 0.5f
                ? Pow(2f * t, 2) * ((BackOvershootInOut + 1f) * 2f * t - BackOvershootInOut) * 0.5f
                : (Pow(2f * t - 2f, 2) * ((BackOvershootInOut + 1f) * (2f * t - 2f) + BackOvershootInOut) + 2f) * 0.5f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) * 0.5f
                : MathF.Pow(2f, 10f - 20f * t) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) * 0.5f + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f,
            _ => t,
        };
    }

    /// <summary>
    /// Needs n of at least 1. Odd powers keep the sign, which OutBack relies on when it passes t -
    /// 1.
    /// </summary>
    private static float Pow(float v, int n)
    {
        var r = v;
        for (var i = 1; i < n; i++) r *= v;
        return r;
    }

    private static float OutBounce(float t)
    {
        // k equals d squared, so the first arc reaches exactly 1 at t = 1/d; change them together.
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d)
        {
            // Centres the arc on its low point, 0.75; half a width away, 0.5/d, it adds 0.25 and
            // meets its neighbours at 1.
            t -= 1.5f / d;
            return k * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return k * t * t + 0.9375f;
        }
        // The last arc spans 0.125/d each side, adding 0.015625, so t = 1 gives 1.
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
