/*
 * Checks pointer handling and text drawing on live canvases. The tests build their widgets through
 * UIFactory inside a UIScene, and the pointer tests then run frames while a scripted mouse or
 * finger moves. Results are read from EventSystem, TouchInput or a click counter hooked to the
 * buttons. The text test sends no input and reads the draw list instead.
 */
namespace Vantaworks.Platform.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Middle of the default 1080 x 1920 screen, where an element lands when its anchored position
    /// is left at zero.
    /// </summary>
    private static readonly Vector2 Center = new(540f, 960f);

    [Fact]
    public void APressOverTheInterfaceIsCaughtAndOneElsewhereIsNot()
    {
        using var ui = new UIScene();
        UIFactory.CreateButton(ui.root, "Play", "PLAY", new Vector2(400f, 200f));
        var decoration = UIFactory.CreateImage(ui.root, "Decoration", new Vector2(200f, 200f), Color.white);
        decoration.rectTransform.anchoredPosition = new Vector2(0f, 500f);
        // The probe at y 1460 is the middle of this image (960 + 500), so only the raycast flag
        // can explain the miss. The hidden panel is probed the same way at 960 - 500 = 460.
        decoration.raycastTarget = false;
        var hidden = UIFactory.CreatePanel(ui.root, "Hidden", new Vector2(200f, 200f));
        hidden.rectTransform.anchoredPosition = new Vector2(0f, -500f);
        hidden.gameObject.SetActive(false);
        ui.host.Frame();

        Assert.True(EventSystem.IsPointerOverUI(Center));
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(100f, 100f)));
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(540f, 1460f)));
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(540f, 460f)));

        // The touch layer marks fingers that start over the interface.
        ui.pointer.Touch(1, Center);
        // Both fingers go down in the same frame, so the mark has to be kept per finger.
        ui.pointer.Touch(2, new Vector2(100f, 100f));
        ui.host.Frame();
        var fingers = TouchInput.fingers;
        Assert.True(fingers.Find(f => f.index == 1)!.startedOverUI);
        Assert.False(fingers.Find(f => f.index == 2)!.startedOverUI);
    }

    [Fact]
    public void TheTopMostCanvasTakesThePointer()
    {
        using var ui = new UIScene();
        var button = UIFactory.CreateButton(ui.root, "Play", "PLAY", new Vector2(400f, 200f));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var popup = UIFactory.CreateCanvas("Popup", sortingOrder: 5);
        // The panel covers the whole button and has no listener, so a click it takes must be lost
        // and not handed down to the canvas below.
        var blocker = UIFactory.CreatePanel(popup.transform, "Blocker", new Vector2(800f, 800f));
        ui.host.Frame();

        Assert.Same(blocker, EventSystem.RaycastGraphic(Center));
        ui.Click(Center);
        Assert.Equal(0, clicks);

        popup.gameObject.SetActive(false);
        ui.host.Frame();
        ui.Click(Center);
        // This also shows that the zero above came from the popup and not from a button that
        // cannot click.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ADragThatStartsOnAButtonInAScrollViewScrollsWithoutClicking()
    {
        using var ui = new UIScene();
        var scroll = UIFactory.CreateScrollView(ui.root, "List", new Vector2(800f, 1000f), out var content);
        var clicks = 0;
        // Ten rows of 150 need at least 1500 units in a view 1000 high, so there is room to
        // scroll.
        for (var i = 0; i < 10; i++) UIFactory.CreateButton(content.transform, "Row" + i, "Row " + i, new Vector2(300f, 150f)).onClick.AddListener(() => clicks++);
        ui.host.Frame();
        // A value of 1 is the top of the list; dragging upwards lowers it.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // The row under the pointer moves with it and is still under it at the release.
        var start = new Vector2(540f, 1000f);
        ui.Press(start);
        // Eight steps of 30 px, one frame each, take the pointer from y 1000 to 1240.
        for (var i = 1; i <= 8; i++) ui.MoveTo(start + new Vector2(0f, 30f * i));
        Assert.Same(EventSystem.RaycastGraphic(start + new Vector2(0f, 240f))!.gameObject, content.transform.GetChild(2).gameObject);
        ui.Release(start + new Vector2(0f, 240f));

        Assert.Equal(0, clicks);
        Assert.True(content.anchoredPosition.Y > 200f, $"content moved to {content.anchoredPosition}");
        Assert.True(scroll.verticalNormalizedPosition < 1f);

        // A plain tap still clicks.
        ui.host.Frame(120);
        ui.Click(new Vector2(540f, 960f));
        Assert.Equal(1, clicks);
    }

    // The swipe threshold is 50 px: a tap-only button clicks for presses that never travel past it,
    // judged on the whole press (out and back is still a drag); a plain button ignores travel.
    [Theory]
    [InlineData(true, new[] { 0f }, true)]
    [InlineData(true, new[] { 20f, 50f }, true)]
    [InlineData(true, new[] { 20f, 51f }, false)]
    [InlineData(true, new[] { 40f, 120f, 40f, 0f }, false)]
    [InlineData(false, new[] { 40f, 120f }, true)]
    public void ATapOnlyButtonClicksOnlyForPressesThatNeverDrag(bool tapOnly, float[] path, bool clicks)
    {
        using var ui = new UIScene();
        // The button spans x 40 to 1040 and the farthest move reaches 660, so the pointer stays on
        // it and a missing click can only come from the travel.
        var button = UIFactory.CreateButton(ui.root, "Card", "TAP", new Vector2(1000f, 1800f));
        button.tapOnly = tapOnly;
        var count = 0;
        button.onClick.AddListener(() => count++);
        ui.host.Frame();

        ui.Press(Center);
        foreach (var dx in path) ui.MoveTo(Center + new Vector2(dx, 0f));
        // For the path 40, 120, 40, 0 the release is back at the press point, so comparing the two
        // ends alone would take it for a tap.
        ui.Release(Center + new Vector2(path[^1], 0f));

        Assert.Equal(clicks ? 1 : 0, count);
        // The next plain tap clicks again.
        ui.Click(Center);
        // The verdict on one press must not leak into the next: the count goes from 0 to 1 after a
        // drag and from 1 to 2 after a tap.
        Assert.Equal(clicks ? 2 : 1, count);
    }

    [Fact]
    public void RichTextStylesRunsAndPlainTextShowsTags()
    {
        using var ui = new UIScene();
        var rich = UIFactory.CreateRichText(ui.root, "Rich", "<b>Big</b> <color=#FF0000>red</color> <i>x</i>", 40f, new Vector2(1000f, 100f));
        var plain = UIFactory.CreateText(ui.root, "Plain", "<b>tag</b>", 40f, new Vector2(1000f, 100f));
        plain.rectTransform.anchoredPosition = new Vector2(0f, -300f);

        var list = UICanvases.BuildDrawList();
        var runs = new List<(string text, bool bold, Color color)>();
        for (var i = 0; i < list.count; i++)
        {
            ref readonly var c = ref list[i];
            // A command points into its text by start and length, so the run is cut out before it
            // is compared.
            if (c.kind == UIDrawKind.Text) runs.Add((c.text.Substring(c.start, c.length), c.bold, c.color));
        }

        Assert.Contains(("Big", true, rich.color), runs);
        Assert.Contains(runs, r => r.text == "red" && r.color == Color.red && !r.bold);
        // The i tag is not treated as a style here and must come out as literal text.
        Assert.Contains(runs, r => r.text.Contains("<i>x</i>", StringComparison.Ordinal));
        Assert.Contains(("<b>tag</b>", false, plain.color), runs);
    }
}
