/*
 * Tests three on-screen helpers: an arrow that points at a target out of view, a panel fitted to
 * the safe area, and a pulse that clones an image. Apart from the pure angle calculation, a test
 * opens a TestHost with an empty scene, builds its objects in code, and reads components back,
 * mostly after advancing frames or time. The expected numbers rest on a screen of 540 by 960 and
 * an arrow border of 50.
 */
using Vantaworks.Tests.core;

namespace Vantaworks.Tests.ui;

public class IndicatorArrowAndSafeAreaTests
{
    /// <summary>
    /// On-screen points lie strictly between 50 and 490 across and between 50 and 910 up (540 - 50
    /// and 960 - 50). The last row repeats the centre with negative depth, so the sign of z alone
    /// decides it.
    /// </summary>
    public static TheoryData<float, float, float, bool> ScreenPoints => new()
    {
        { 50f, 480f, 10f, true },     // exactly the border from the left
        { 50.01f, 480f, 10f, false },
        { 270f, 50f, 10f, true },     // exactly the border from the bottom
        { 490f, 480f, 10f, true },    // exactly the border from the right (540 wide)
        { 270f, 910f, 10f, true },    // exactly the border from the top (960 high)
        { 270f, 480f, 10f, false },
        { 270f, 480f, -10f, true },   // behind the camera, though it projects inside
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void TheOffScreenTestIsInclusiveAtTheBordersAndBehindTheCameraIsOff(float x, float y, float z, bool off)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var arrow = new GameObject("Arrow").AddComponent<View_IndicatorArrow>();
        Assert.Equal(off, arrow.IsTargetOffScreen(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Degrees run from the positive x axis towards positive y, so straight down is -90 rather than
    /// 270.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(1f, 0f, 0f)]
    public void TheArrowTurnsTowardsTheTargetInCameraSpace(float lx, float ly, float degrees) =>
        Assert.Equal(degrees, View_IndicatorArrow.AngleFor(lx, ly), 3);

    [Fact]
    public void BehindTheCameraTheArrowIsMirroredBeforeClampingAndEventsComeOnlyOnTransitions()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var cam = new GameObject("Camera") { tag = Camera.mainCameraTag }.AddComponent<Camera>();
        var target = new GameObject("Target").transform;
        target.position = new Vector3(0f, 0f, 10f);
        var go = new GameObject("Arrow");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var shown = 0;
        var hidden = 0;
        // Listeners are attached before the first frame so that the initial hide is counted; three
        // frames with the target in view still give one event.
        var arrow = go.AddComponent<View_IndicatorArrow>();
        ((SceneEvent)SerializedFields.Find(typeof(View_IndicatorArrow), "_onArrowEnabled")!.GetValue(arrow)!).AddListener(() => shown++);
        ((SceneEvent)SerializedFields.Find(typeof(View_IndicatorArrow), "_onArrowDisabled")!.GetValue(arrow)!).AddListener(() => hidden++);
        arrow.SetTarget(target);
        host.Frame(3);
        Assert.False(image.enabled);
        Assert.Equal((0, 1), (shown, hidden));

        // Behind and to the left of the camera: mirrored back, the arrow sits on the left edge, where the camera would turn.
        target.position = new Vector3(-3f, 0f, -10f);
        host.Frame(3);
        Assert.True(image.enabled);
        Assert.Equal((1, 1), (shown, hidden));
        Assert.True(arrow.targetScreenPoint.Z < 0f);
        // Dividing x = -3 by depth -10 projects into the right half; mirroring brings it left, and
        // clamping stops it at the border of 50.
        Assert.Equal(50f, go.transform.position.X, 3);
        _ = cam;
    }

    [Fact]
    public void ASafeAreaOfTheWholeScreenAnchorsThePanelFromCornerToCornerAndANotchInsetsIt()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("HUD");
        panel.transform.SetParent(canvas.transform, false);
        var rect = panel.AddComponent<RectTransform>();
        // A start value other than zero shows that the component really writes anchorMin.
        rect.anchorMin = new Vector2(0.3f, 0.3f);
        panel.AddComponent<View_SafeArea>();
        host.Frame();
        Assert.Equal(Vector2.Zero, rect.anchorMin);
        Assert.Equal(Vector2.One, rect.anchorMax);

        // Anchors are fractions of the screen: 48 / 960 = 0.05 at the bottom and (48 + 864) / 960
        // = 0.95 at the top. One frame must be enough to pick up the change.
        Screen.safeArea = new Rect(0f, 48f, 540f, 864f);
        host.Frame();
        Assert.Equal(new Vector2(0f, 0.05f), rect.anchorMin);
        Assert.Equal(new Vector2(1f, 0.95f), rect.anchorMax);
    }

    [Fact]
    public void TwoPulsesGrowSideBySideAndEachIsGoneWhenItsOwnTweenEnds()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var parent = new GameObject("HUD");
        var coin = new GameObject("Coin");
        coin.transform.SetParent(parent.transform, false);
        coin.AddComponent<Image>();
        var pulse = new GameObject("Pulse").AddComponent<View_ScaleFadeUIImage>().With("_cloneTarget", coin);
        pulse.Play();
        host.Advance(0.25f);
        pulse.Play();
        host.Frame();
        // Three children are the coin and two clones; the Pulse object is not under HUD. After the
        // next step the first clone is about 0.57 s old and gone, while the second, about 0.32 s
        // old, remains.
        Assert.Equal(3, parent.transform.childCount);
        host.Advance(0.3f);
        Assert.Equal(2, parent.transform.childCount);
        host.Advance(0.3f);
        Assert.Equal(1, parent.transform.childCount);
    }
}
