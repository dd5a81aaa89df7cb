/*
 * Tests how colour themes are handed out and applied to images and models, and how a text glides
 * through a list of colours. Theme and Painted build the data and a view with one image. A view
 * set to draw at random asks the Manager_ColorChanger for an unused theme when it starts, which
 * takes a frame, so most tests set everything up first and then call Frame. The manager's pool of
 * free themes is shared by the views in the scene and is finite.
 */
using Vantaworks.Tests.core;

namespace Vantaworks.Tests.ui;

public class ColorThemeTests
{
    /// <summary>
    /// Entries keep the order they are given in, which matters when a label occurs twice.
    /// </summary>
    private static Data_ColorData Theme(string name, params (string label, Color color)[] entries)
    {
        var data = new Data_ColorData { name = name };
        foreach (var (label, color) in entries) data.colorDataList.Add(new SerializableColorData(label, color));
        return data;
    }

    /// <summary>
    /// The view's fields are filled inside the spawn callback, so they are set on the template
    /// before the view first starts. The painted part is a separate object, not a child of the
    /// view.
    /// </summary>
    private static (View_ColorChanger view, Image image) Painted(string label, bool random, Data_ColorData? own = null)
    {
        var part = new GameObject("Part");
        var image = part.AddComponent<Image>();
        var view = Designer.Spawn("Character", t => t.AddComponent<View_ColorChanger>()
            .With("_getRandomColor", random).With("_colorData", own)
            .With("_objectsToChangeColor", new[] { new ColoObject(label, ColoObject.Type.image, part) })).GetComponent<View_ColorChanger>()!;
        return (view, image);
    }

    [Fact]
    public void ThreeThemesGoToThreeViewsAndTheFourthWarnsAndKeepsItsOwn()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var themes = new[] { Theme("Red", ("body", Color.red)), Theme("Green", ("body", Color.green)), Theme("Blue", ("body", Color.blue)) };
        new GameObject("Colours").AddComponent<Manager_ColorChanger>().With("_colorsData", themes);
        var own = Theme("Own", ("body", Color.gray));
        var views = new[] { Painted("body", true), Painted("body", true), Painted("body", true), Painted("body", true, own) };
        host.Frame();
        // The draw order is random, so the test checks only that the first three views hold three
        // different themes.
        var drawn = new HashSet<Data_ColorData?>();
        for (var i = 0; i < 3; i++) drawn.Add(views[i].view.colorData);
        Assert.Equal(3, drawn.Count);
        // Once the three themes are gone, the fourth view falls back to the theme it was given and
        // paints its part with that.
        Assert.Same(own, views[3].view.colorData);
        Assert.Equal(Color.gray, views[3].image.color);
        Assert.Equal(["No Colors Available!!!"], host.log.warnings);
    }

    [Fact]
    public void OpenIdOfAnIndexNeverDrawnChangesNothingAndAGivenBackOneCanBeDrawnAgain()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var themes = new[] { Theme("A"), Theme("B") };
        var m = new GameObject("Colours").AddComponent<Manager_ColorChanger>().With("_colorsData", themes);
        var first = m.GetRandomColorDataID();
        // The first draw is 0 or 1, so 1 - first is the index still free. Giving it back must not
        // put it in the pool twice, or the third draw would return an index and not -1.
        m.OpenID(1 - first); // never handed out
        // An index beyond the two themes must be ignored too.
        m.OpenID(7);
        var second = m.GetRandomColorDataID();
        Assert.Equal(1 - first, second);
        Assert.Equal(-1, m.GetRandomColorDataID());
        m.OpenID(first);
        Assert.Equal(first, m.GetRandomColorDataID());
    }

    [Fact]
    public void AWrongLabelShowsTheMarkerPinkTheFirstOfTwoSameLabelsWinsAndAModelLosesOnlyItsThemeMaterial()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var theme = Theme("T", ("body", Color.green), ("body", Color.blue));
        // Labels are compared with their case, so Body does not match the entry body and the image
        // gets the marker colour.
        var (wrong, wrongImage) = Painted("Body", false, theme);
        var (right, rightImage) = Painted("body", false, theme);
        var model = new GameObject("Model").AddComponent<MeshRenderer>();
        model.sharedMaterial = new Material("Own") { color = Color.white };
        // This view has no objects during the frame. Its target is set afterwards, so the model is
        // painted only by the direct ChangeColorData call.
        var modelView = new GameObject("Dummy").AddComponent<View_ColorChanger>();
        host.Frame();
        Assert.Equal(new Color(1f, 0f, 0.97f, 1f), wrongImage.color);
        Assert.Equal(Color.green, rightImage.color);

        modelView.With("_objectsToChangeColor", new[] { new ColoObject("missing", ColoObject.Type.model, model.gameObject) });
        modelView.ChangeColorData(theme);
        Assert.Equal(new Color(1f, 0f, 0.97f, 1f), model.color);
        // One error comes from the image with the wrong label and one from the model; the two
        // matching entries for body raise none.
        Assert.Equal(["Label not found or incorrect", "Label not found or incorrect"], host.log.errors);
    }

    [Fact]
    public void ChangeColorDataAppliesExactlyTheGivenThemeAndNeverDrawsAfterwards()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var themes = new[] { Theme("A", ("body", Color.red)) };
        var m = new GameObject("Colours").AddComponent<Manager_ColorChanger>().With("_colorsData", themes);
        var given = Theme("Given", ("body", Color.blue));
        var (view, image) = Painted("body", true);
        // The theme is given before the view has started, although the view is set to draw at
        // random. The start in the next frame must then keep it.
        view.ChangeColorData(given);
        host.Frame(); // its start applies again, without drawing
        Assert.Same(given, view.colorData);
        Assert.Equal(Color.blue, image.color);
        // The only theme is still free: had the view drawn it, this would return -1.
        Assert.Equal(0, m.GetRandomColorDataID());
    }

    [Fact]
    public void TheTextGlidesThroughItsColoursInALoopOneChannelAUnitPerSecond()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var a = new Color(0f, 0f, 0f);
        var b = new Color(1f, 0f, 0f);
        var c = new Color(1f, 1f, 0f);
        var text = new GameObject("Title").AddComponent<Text>();
        var glide = text.gameObject.AddComponent<Behaviour_TextColorRandomizer>();
        glide.colorRange = [a, b, c];
        host.Frame();
        // The first frame has already moved the glide on by one frame's time, so that is
        // subtracted to stop at half a second, where red has gone from 0 to 0.5.
        host.Advance(0.5f - TestHost.FrameSeconds);
        Assert.Equal(0.5f, text.color.r, 2);
        host.Advance(0.5f);
        Near(b, glide.currentColor);
        Assert.Equal(1, glide.currentColorID);
        host.Advance(1f);
        Near(c, text.color);
        // From c back to a both red and green fall by 1. That still takes one second, because the
        // channels move side by side and not one after the other.
        host.Advance(1f);
        Assert.Equal(0, glide.currentColorID);
        Near(a, text.color);
    }

    /// <summary>
    /// Compares to four decimals, since adding up frame times leaves small rounding errors.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
        Assert.Equal(expected.a, actual.a, 4);
    }

    [Fact]
    public void EmptyColourListsWarnAndChangeNothing()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var cube = new GameObject("Crate").AddComponent<MeshRenderer>();
        cube.sharedMaterial = new Material("Wood") { color = Color.gray };
        // Neither component is given colours, so both have to cope with an empty list when they
        // start.
        cube.gameObject.AddComponent<Behaviour_ColorChanger>();
        var text = new GameObject("Title").AddComponent<Text>();
        text.color = Color.blue;
        text.gameObject.AddComponent<Behaviour_TextColorRandomizer>();
        host.Frame(3);
        Assert.Equal(Color.gray, cube.color);
        Assert.Equal(Color.blue, text.color);
        // Three frames yield just two warnings for the two components, so the warning is not
        // repeated per frame.
        Assert.Equal(2, host.log.warnings.Count);
    }
}
