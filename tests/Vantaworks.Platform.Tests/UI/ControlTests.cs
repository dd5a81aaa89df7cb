/*
 * Drives buttons, sliders, toggles and input fields with a simulated pointer and keyboard, and
 * checks their state, looks and events. Each test makes a UIScene, builds one control under its
 * root through UIFactory, attaches listeners, then presses, moves, types or steps frames. Controls
 * sit in the middle of the screen, so Center hits them and Outside misses.
 */
namespace Vantaworks.Platform.Tests.UI;

public class ControlTests
{
    private static readonly Vector2 Center = new(540f, 960f);
    /// <summary>
    /// Must stay clear of every control built here; the widest, at 600 units around x 540, begins
    /// at x 240.
    /// </summary>
    private static readonly Vector2 Outside = new(100f, 100f);

    /// <summary>
    /// The rows after the first each break one condition: released off the button, pressed off it,
    /// not interactable, and made not interactable between press and release.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false, 1)]
    [InlineData(true, false, true, false, 0)]
    [InlineData(false, true, true, false, 0)]
    [InlineData(true, true, false, false, 0)]
    [InlineData(true, true, true, true, 0)]
    public void ButtonClicksOnlyWhenReleasedOverItWhileInteractable(bool pressOver, bool releaseOver, bool interactable, bool disableWhileHeld, int clicks)
    {
        using var ui = new UIScene();
        var button = UIFactory.CreateButton(ui.root, "Play", "PLAY", new Vector2(400f, 200f));
        button.interactable = interactable;
        var count = 0;
        button.onClick.AddListener(() => count++);
        ui.MoveTo(pressOver ? Center : Outside);

        ui.Press(pressOver ? Center : Outside);
        // Changed while the pointer is held, so a check made only at press time would still let
        // the click through.
        if (disableWhileHeld) button.interactable = false;
        ui.MoveTo(releaseOver ? Center : Outside);
        ui.Release(releaseOver ? Center : Outside);

        Assert.Equal(clicks, count);
        Assert.Empty(ui.host.log.errors);
    }

    [Fact]
    public void ButtonShowsHoverAndPressAndClickWorksFromCode()
    {
        using var ui = new UIScene();
        var button = UIFactory.CreateButton(ui.root, "Play", "PLAY", new Vector2(400f, 200f));
        var count = 0;
        button.onClick.AddListener(() => count++);
        var face = button.targetGraphic!;
        ui.host.Frame(10);
        // The tint only affects what is drawn: color keeps its own value and drawnColor is that
        // colour multiplied by the tint of the current state. The ten frames let the change of
        // tint finish.
        Assert.Equal(face.color, face.drawnColor);
        ui.MoveTo(Center, 10);
        Assert.True(button.isPointerInside);
        Assert.Equal(face.color * button.highlightedColor, face.drawnColor);

        ui.Press(Center);
        ui.host.Frame(10);
        Assert.True(button.isPressed);
        Assert.Equal(face.color * button.pressedColor, face.drawnColor);
        ui.Release(Center);
        Assert.Equal(1, count);

        button.Click();
        // Click from code obeys interactable as well, so of the two calls only the first counts
        // and the total stays at 2.
        button.interactable = false;
        button.Click();
        Assert.Equal(2, count);
    }

    /// <summary>
    /// Events count real changes from a start of 0, after clamping and rounding: 3.6 rounds to 4
    /// and reports, while -1 clamps to 0, 0.4 rounds to 0 and NaN leaves 0, so these report
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.5f, 1)]
    [InlineData(0f, 1f, false, 2f, 1f, 1)]
    [InlineData(0f, 1f, false, -1f, 0f, 0)]
    [InlineData(0f, 10f, true, 3.6f, 4f, 1)]
    [InlineData(0f, 10f, true, 0.4f, 0f, 0)]
    [InlineData(-50f, 0f, false, -60f, -50f, 1)]
    [InlineData(0f, 1f, false, float.NaN, 0f, 0)]
    public void SliderClampsRoundsAndReportsChanges(float min, float max, bool whole, float input, float expected, int events)
    {
        using var ui = new UIScene();
        var slider = UIFactory.CreateSlider(ui.root, "Slider", new Vector2(600f, 60f));
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        // Sets the common start before the listener is attached. In the range -50 to 0 this is the
        // upper end, so -60 still counts as a change, to -50.
        slider.SetValueWithoutNotify(0f);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        slider.value = input;

        Assert.Equal(expected, slider.value);
        Assert.Equal(events, seen.Count);
        if (events > 0) Assert.Equal(expected, seen[0]);
    }

    [Fact]
    public void SliderRangeChangeClampsAndPointerSetsTheValue()
    {
        using var ui = new UIScene();
        var slider = UIFactory.CreateSlider(ui.root, "Slider", new Vector2(600f, 60f));
        slider.maxValue = 10f;
        slider.value = 5f;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        // Shrinking the range below the current 5 pulls the value to 3, and that counts as a
        // change which listeners hear about.
        slider.maxValue = 3f;
        Assert.Equal(3f, slider.value);
        Assert.Equal(new[] { 3f }, seen);
        slider.SetValueWithoutNotify(1f);
        Assert.Single(seen);

        // The handle travels over 540 of the slider's 600 units (from x 270 to 810 on screen).
        slider.maxValue = 1f;
        ui.host.Frame();
        // 270 + 0.75 * 540 = 675, three quarters along the handle's travel, so the value is
        // expected at 0.75 of the range 0 to 1.
        ui.Press(new Vector2(270f + 0.75f * 540f, 960f));
        Assert.Equal(0.75f, slider.value, 3);
        // The slider follows the held pointer even far outside its own rectangle, and the value
        // stops at the maximum.
        ui.MoveTo(new Vector2(2000f, 960f));
        Assert.Equal(1f, slider.value);
        ui.Release(new Vector2(2000f, 960f));
        // The fill reaches the handle.
        Assert.Equal(1f, slider.fillRect!.anchorMax.X);
    }

    [Fact]
    public void ToggleSetWithoutNotifyStaysQuiet()
    {
        using var ui = new UIScene();
        var toggle = UIFactory.CreateToggle(ui.root, "Sound", false);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.isOn);
        Assert.Empty(seen);
        toggle.isOn = true;
        // Assigning the value it already has is no change, so the list stays empty until isOn
        // really flips.
        Assert.Empty(seen);
        toggle.isOn = false;
        Assert.Equal(new[] { false }, seen);

        ui.host.Frame();
        ui.Click(Center);
        Assert.True(toggle.isOn);
        Assert.Equal(new[] { false, true }, seen);
        // The check mark fades in, so its alpha is read only after enough frames for the fade to
        // end.
        ui.host.Frame(20);
        Assert.Equal(1f, toggle.graphic!.fadeAlpha);
    }

    [Fact]
    public void InputFieldTypesAndSubmitsOnEnter()
    {
        using var ui = new UIScene();
        var field = UIFactory.CreateInputField(ui.root, "Code", "Enter code", new Vector2(600f, 110f));
        field.characterLimit = 8;
        var changes = new List<string>();
        var submitted = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onSubmit.AddListener(submitted.Add);
        field.onEndEdit.AddListener(ended.Add);
        ui.host.Frame();

        ui.Click(Center);
        Assert.True(field.isFocused);
        Assert.True(EventSystem.isEditingText);
        ui.pointer.Type("hello world");
        ui.host.Frame();
        // The limit of 8 cuts the 11 typed characters to the first 8, keeping what fits rather
        // than refusing the whole input.
        Assert.Equal("hello wo", field.text);
        ui.Key(KeyCode.Backspace);
        Assert.Equal("hello w", field.text);
        Assert.NotEmpty(changes);

        ui.Key(KeyCode.Return);
        Assert.Equal(new[] { "hello w" }, submitted);
        // Enter raises both events with the same text and also drops the focus; leaving by Escape
        // or a press elsewhere still raises onEndEdit.
        Assert.Equal(new[] { "hello w" }, ended);
        Assert.False(field.isFocused);
        // The label shows the text and the placeholder is hidden.
        Assert.Equal("hello w", field.textComponent!.text);
        Assert.False(field.placeholder!.enabled);
    }

    [Fact]
    public void InputFieldEscapePutsTheTextBackAndAPressElsewhereEndsTheEdit()
    {
        using var ui = new UIScene();
        var field = UIFactory.CreateInputField(ui.root, "Name", "Your name", new Vector2(600f, 110f));
        field.text = "Ana";
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        ui.host.Frame();

        ui.Click(Center);
        ui.pointer.Type("bel");
        ui.host.Frame();
        // Typed text lands after the existing "Ana", so focusing by click neither selects nor
        // replaces what is there.
        Assert.Equal("Anabel", field.text);
        ui.Key(KeyCode.Escape);
        Assert.Equal("Ana", field.text);
        // Escape restores the text from when the edit began before onEndEdit runs, so listeners
        // get "Ana" and not the dropped "Anabel".
        Assert.Equal(new[] { "Ana" }, ended);

        ui.Click(Center);
        ui.pointer.Type("!");
        ui.host.Frame();
        ui.Click(Outside);
        Assert.False(field.isFocused);
        // Unlike Escape, a press elsewhere keeps what was typed, so the second edit ends with
        // "Ana!".
        Assert.Equal(new[] { "Ana", "Ana!" }, ended);
    }
}
