/*
 * Checks Easing.Evaluate on its own, with no scene or clock: end values and clamping for every
 * Ease member, then sample points that tell the curves apart.
 */
namespace Vantaworks.Platform.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a member added to Ease is tested at both ends without
    /// touching this class.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveStartsAtZeroAndEndsExactlyAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Out of range and NaN progress clamp to the ends.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        // Near the ends every curve is near its end value (no jump at the last step).
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

    /// <summary>
    /// Samples are worked by hand, such as OutQuad at 0.5 giving 1 - 0.5 * 0.5 = 0.75 and InOutQuad
    /// at 0.25 giving 2 * 0.25 * 0.25 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void CurvesHaveTheirShape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void BackCurvesOvershoot()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
    }
}
