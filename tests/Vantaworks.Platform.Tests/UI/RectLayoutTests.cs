/*
 * Checks where interface elements end up on the screen, in pixels with y growing upwards. The
 * tests set anchors, layout groups or a safe area on elements under the UIScene canvas, run a
 * frame so that layout is applied, and compare GetScreenRect with numbers worked out by hand. The
 * canvas is scaled to the window, so sizes given in canvas units equal pixels only at 1080 x 1920.
 * The last test covers reuse of pooled objects, where old layout state could show through.
 */
namespace Vantaworks.Platform.Tests.UI;

public class RectLayoutTests
{
    // A: pinned to the top-right corner; B: stretched with a 50-unit margin; C: centred in B.
    [Theory]
    [InlineData(1080, 1920, 860f, 1790f, 200f, 100f, 50f, 50f, 980f, 1820f)]
    [InlineData(540, 960, 430f, 895f, 100f, 50f, 25f, 25f, 490f, 910f)]
    [InlineData(1080, 1080, 915f, 982.5f, 150f, 75f, 37.5f, 37.5f, 1005f, 1005f)]
    public void AnchoredChildrenFollowTheScreen(int width, int height, float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh)
    {
        using var ui = new UIScene(width, height);
        // The three windows give scales of 1, 0.5 and 0.75, the last being the geometric mean of
        // 1080/1080 and 1080/1920. At 0.75 the right edge is 1080 - 20 * 0.75 = 1065 and the width
        // 150, so x is 915.
        var a = UIScene.Element(ui.root, Vector2.One, Vector2.One, Vector2.One, new Vector2(-20f, -30f), new Vector2(200f, 100f));
        // With stretched anchors the size is a difference from the parent: -100 leaves 50 units on
        // each side, which is 37.5 px at a scale of 0.75.
        var b = UIScene.Element(ui.root, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-100f, -100f));
        var c = UIScene.Element(b.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        ui.host.Frame();

        AssertRect(new Rect(ax, ay, aw, ah), a.GetScreenRect());
        AssertRect(new Rect(bx, by, bw, bh), b.GetScreenRect());
        var bCenter = b.GetScreenRect().center;
        Assert.Equal(bCenter.X, c.GetScreenRect().center.X, 2);
        Assert.Equal(bCenter.Y, c.GetScreenRect().center.Y, 2);
        // On an overlay canvas world space is screen pixels: the corners agree.
        var corners = new Vector3[4];
        a.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 1 the top left, so these two checks cover the
        // left and top edges.
        Assert.Equal(ax, corners[0].X, 2);
        Assert.Equal(ay + ah, corners[1].Y, 2);
    }

    [Fact]
    public void MovingTheTransformInCodeIsReadBackAsTheAnchoredPosition()
    {
        using var ui = new UIScene();
        var a = UIScene.Element(ui.root, Vector2.One, Vector2.One, Vector2.One, new Vector2(-20f, -30f), new Vector2(200f, 100f));
        ui.host.Frame();
        // The pivot is the top-right corner, so the position is that corner: 1080 - 20 and 1920 -
        // 30.
        Assert.Equal(new Vector3(1060f, 1890f, 0f), a.transform.position);

        a.transform.position = new Vector3(500f, 400f, 0f);
        // Read before any frame has run, so the new value must not wait for layout. It is the
        // distance from the top-right anchor: 500 - 1080 and 400 - 1920.
        Assert.Equal(new Vector2(-580f, -1520f), a.anchoredPosition);
        ui.host.Frame();
        AssertRect(new Rect(300f, 300f, 200f, 100f), a.GetScreenRect());

        // A smaller window keeps the anchored position, not the pixel position.
        Screen.SetSize(540, 960);
        ui.host.Frame();
        // At half scale the pivot is at 540 - 290 = 250 and 960 - 760 = 200; taking off the halved
        // size of 100 x 50 gives 150, 150.
        AssertRect(new Rect(150f, 150f, 100f, 50f), a.GetScreenRect());
    }

    [Fact]
    public void VerticalLayoutStacksActiveChildrenFromTheTop()
    {
        using var ui = new UIScene();
        var box = UIScene.Element(ui.root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 1000f));
        var layout = box.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(10, 10, 20, 20);
        layout.spacing = 10f;
        // Heights stay as each row sets them, and with expansion off the spare room is not shared
        // out among the rows.
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        var rows = new RectTransform[3];
        var heights = new[] { 100f, 200f, 50f };
        // The width of 30 must not survive: the group sets it to 600 - 10 - 10 = 580.
        for (var i = 0; i < 3; i++) rows[i] = UIFactory.CreateRect("Row" + i, box.transform, new Vector2(30f, heights[i]));
        ui.host.Frame();

        // The box spans x 240..840 and y 460..1460 on the screen.
        AssertRect(new Rect(250f, 1340f, 580f, 100f), rows[0].GetScreenRect());
        // The first row ends at 1340, the gap takes 10 and this row 200, so its bottom is at 1130.
        AssertRect(new Rect(250f, 1130f, 580f, 200f), rows[1].GetScreenRect());
        AssertRect(new Rect(250f, 1070f, 580f, 50f), rows[2].GetScreenRect());

        rows[1].gameObject.SetActive(false);
        ui.host.Frame();
        // A hidden row gives up its gap as well as its height: 1340 - 10 - 50 = 1280.
        AssertRect(new Rect(250f, 1280f, 580f, 50f), rows[2].GetScreenRect());

        // Centred children: the block of rows sits in the middle of the free room.
        rows[1].gameObject.SetActive(true);
        layout.childAlignment = TextAnchor.MiddleCenter;
        ui.host.Frame();
        // The room inside the padding is 1000 - 40 = 960 and the block is 100 + 200 + 50 plus two
        // gaps of 10 = 370. Half of the remaining 590 lies above it, which puts the top at 1145.
        var blockTop = 1460f - 20f - (960f - 370f) / 2f;
        Assert.Equal(blockTop, rows[0].GetScreenRect().yMax, 2);
    }

    [Fact]
    public void GridFillsRowsOfCells()
    {
        using var ui = new UIScene();
        var box = UIScene.Element(ui.root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 700f));
        var grid = box.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(200f, 100f);
        grid.spacing = new Vector2(50f, 20f);
        var cells = new RectTransform[4];
        // The starting size of 1 x 1 shows that the grid imposes its own cell size.
        for (var i = 0; i < 4; i++) cells[i] = UIFactory.CreateRect("Cell" + i, box.transform, Vector2.One);
        ui.host.Frame();

        // Three 200-wide cells with 50 between fit in 700: the fourth starts the second row.
        var left = 540f - 350f;
        var top = 960f + 350f;
        AssertRect(new Rect(left, top - 100f, 200f, 100f), cells[0].GetScreenRect());
        AssertRect(new Rect(left + 500f, top - 100f, 200f, 100f), cells[2].GetScreenRect());
        // 3 * 200 + 2 * 50 is exactly 700, so a perfect fit must not wrap early. The second row
        // starts one cell and one gap lower, with its bottom at top - 100 - 20 - 100.
        AssertRect(new Rect(left, top - 220f, 200f, 100f), cells[3].GetScreenRect());
    }

    [Theory]
    [InlineData(0f, 0f, 1080f, 1920f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 60f, 1080f, 1780f, 0f, 0.03125f, 1f, 0.958333f)]
    public void APanelFitsTheSafeArea(float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        using var ui = new UIScene();
        Screen.safeArea = new Rect(x, y, w, h);
        var panel = UIFactory.CreateRect("Safe", ui.root, new Vector2(10f, 10f));
        // Anchors are fractions of the screen and are set at once, before a frame: 60 / 1920 =
        // 0.03125 and (60 + 1780) / 1920 = 0.958333.
        Assert.True(SafeArea.Fit(panel));
        Assert.Equal(minX, panel.anchorMin.X, 4);
        Assert.Equal(minY, panel.anchorMin.Y, 4);
        Assert.Equal(maxX, panel.anchorMax.X, 4);
        Assert.Equal(maxY, panel.anchorMax.Y, 4);
        ui.host.Frame();
        // An exact match also means that the panel's first size of 10 x 10 no longer adds
        // anything.
        AssertRect(new Rect(x, y, w, h), panel.GetScreenRect());
        // The safe area is static and would otherwise carry over to later tests.
        Screen.ResetSafeArea();
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Compares each side with a tolerance of 0.05 px, since scaled layouts do not give exact
        // floats.
        Assert.True(
            MathF.Abs(expected.x - actual.x) < 0.05f && MathF.Abs(expected.y - actual.y) < 0.05f &&
            MathF.Abs(expected.width - actual.width) < 0.05f && MathF.Abs(expected.height - actual.height) < 0.05f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void APooledRowIsLaidOutAsAFreshOne()
    {
        using var ui = new UIScene();
        // A template row: a chip with a label pinned 18 units in from its left edge.
        var template = GameObject.CreateTemplate("Row");
        var row = template.AddComponent<RectTransform>();
        row.sizeDelta = new Vector2(400f, 72f);
        var label = new GameObject("Label", (Scene?)null);
        label.transform.SetParent(template.transform, false);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.anchorMin = Vector2.Zero;
        // Anchored along the parent's full left edge, so a height difference of 0 makes the label
        // as tall as the row.
        labelRect.anchorMax = new Vector2(0f, 1f);
        labelRect.pivot = new Vector2(0f, 0.5f);
        labelRect.anchoredPosition = new Vector2(18f, 0f);
        labelRect.sizeDelta = new Vector2(70f, 0f);
        // As content builds it: the layout has never placed the template's transform.
        label.transform.localPosition = Vector3.Zero;

        var first = EngineObject.Instantiate(template, ui.root);
        ui.host.Frame();
        var fresh = first.transform.GetChild(0).GetComponent<RectTransform>()!.GetScreenRect();
        EngineObject.Destroy(first);
        // A destroyed copy can be handed out again only after this many frames.
        ui.host.Frame(TemplatePool.ReuseAfterFrames);

        var again = EngineObject.Instantiate(template, ui.root);
        // Proves that the pool gave back the same object; a new copy would make the comparison
        // below meaningless.
        Assert.Same(first, again);
        ui.host.Frame();
        var reused = again.transform.GetChild(0).GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(18f, 0f), reused.anchoredPosition);
        AssertRect(fresh, reused.GetScreenRect());
    }
}
