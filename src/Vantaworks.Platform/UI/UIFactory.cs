/*
 * Assembles UI controls from game objects and components and returns the main component for the
 * caller to wire up. The element builders start with CreateRect for a sized, parented element, add
 * graphics and shadows, and then add the behaviour component and hand it the parts it drives.
 * Stretch and PinSide set anchors, so parts follow when the control is resized. Child order
 * matters, since later siblings are drawn over earlier ones. Many decorative parts switch off
 * raycastTarget so that the pointer reaches the graphic beneath them.
 */
namespace Vantaworks.Platform;

/// <summary>
/// Builds ready-made controls in the house style (rounded, bright, with soft shadows and chunky
/// buttons), sized in canvas units for the 1080 × 1920 reference. Each is centred in its parent;
/// move it with its rect transform.
/// </summary>
public static class UIFactory
{
    public static readonly Color ink = new(0.17f, 0.2f, 0.31f);
    public static readonly Color panelColor = Color.white;
    public static readonly Color primaryColor = new(1f, 0.7f, 0.13f);
    public static readonly Color secondaryColor = new(0.3f, 0.72f, 1f);
    public static readonly Color positiveColor = new(0.36f, 0.8f, 0.36f);
    public static readonly Color trackColor = new(0.86f, 0.89f, 0.95f);
    public static readonly Color placeholderColor = new(0.6f, 0.63f, 0.7f);

    /// <summary>A screen overlay canvas with a portrait scaler.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/>, centred, of <paramref name="size"/> canvas units.</summary>
    public static RectTransform CreateRect(string name, Transform? parent, Vector2 size)
    {
        var go = new GameObject(name);
        // The world position is not kept: the element takes its place relative to the parent. A
        // null parent leaves it at the top level.
        if (parent is not null) go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>Makes the element fill its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        // With the anchors on the parent's corners the size is a difference from the parent's: an
        // inset of 8 gives -16, so a parent 200 wide yields 184.
        rt.sizeDelta = new Vector2(-2f * inset, -2f * inset);
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A rounded panel with a soft shadow.</summary>
    public static Image CreatePanel(Transform? parent, string name, Vector2 size, Color? color = null, float cornerRadius = 48f)
    {
        var rt = CreateRect(name, parent, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color ?? panelColor;
        image.cornerRadius = cornerRadius;
        AddShadow(rt.gameObject, new Color(0.05f, 0.08f, 0.2f, 0.22f), new Vector2(0f, -14f), 30f);
        return image;
    }

    /// <summary>
    /// A null sprite leaves a plain coloured rectangle. A corner radius of half the height makes a
    /// pill, or a circle if the element is square.
    /// </summary>
    public static Image CreateImage(Transform? parent, string name, Vector2 size, Color color, float cornerRadius = 0f, Sprite? sprite = null)
    {
        var rt = CreateRect(name, parent, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        image.sprite = sprite;
        return image;
    }

    public static Text CreateText(Transform? parent, string name, string text, float fontSize, Vector2 size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = CreateRect(name, parent, size);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? ink;
        label.alignment = alignment;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        return label;
    }

    public static RichText CreateRichText(Transform? parent, string name, string text, float fontSize, Vector2 size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateRect(name, parent, size);
        var label = rt.gameObject.AddComponent<RichText>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? ink;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A big rounded button with a darker lip, a soft shadow and a bold white label (child "Label").</summary>
    public static Button CreateButton(Transform? parent, string name, string label, Vector2 size, Color? color = null)
    {
        var face = color ?? primaryColor;
        var rt = CreateRect(name, parent, size);
        var go = rt.gameObject;
        var image = go.AddComponent<Image>();
        image.color = face;
        // Half the height gives a full pill, capped at 44: a height of 60 gives 30, one of 160
        // stays at 44.
        image.cornerRadius = MathF.Min(size.Y * 0.5f, 44f);
        // The lip grows with the height but never gets thinner than 6: a height of 60 gives 6, one
        // of 160 gives 14.4.
        var lip = MathF.Max(6f, size.Y * 0.09f);
        AddShadow(go, new Color(0.05f, 0.08f, 0.2f, 0.25f), new Vector2(0f, -lip - 4f), 18f);
        AddShadow(go, Darker(face, 0.78f), new Vector2(0f, -lip), 0f);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        button.highlightedColor = new Color(1.06f, 1.06f, 1.06f, 1f);
        button.pressedColor = new Color(0.86f, 0.86f, 0.86f, 1f);
        button.colorMultiplier = 1f;

        // The label takes 42% of the height up to 64: a height of 100 gives 42, one of 160 is
        // capped from 67.2. Its zero size is replaced by the stretch below.
        var text = CreateText(rt.transform, "Label", label, MathF.Min(size.Y * 0.42f, 64f), Vector2.Zero, Color.white, TextAnchor.MiddleCenter, true);
        Stretch(text.rectTransform, 8f);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Keeps the label out of the hit list, so a click lands on the face image that the button
        // uses as its target.
        text.raycastTarget = false;
        AddShadow(text.gameObject, new Color(0f, 0f, 0f, 0.22f), new Vector2(0f, -4f), 0f);
        return button;
    }

    /// <summary>A slider with a pill track, a fill up to the handle and a round white handle.</summary>
    public static Slider CreateSlider(Transform? parent, string name, Vector2 size, Color? fill = null)
    {
        var rt = CreateRect(name, parent, size);
        var go = rt.gameObject;
        // The handle is a square as tall as the control, and the insets below are built from its
        // width. A size of 400 by 50 gives a handle of 50 and a track 20 high.
        var handleSize = size.Y;
        var trackHeight = MathF.Max(12f, size.Y * 0.4f);

        var background = CreateImage(rt.transform, "Background", Vector2.Zero, trackColor, trackHeight * 0.5f);
        var brt = background.rectTransform;
        brt.anchorMin = new Vector2(0f, 0.5f);
        brt.anchorMax = new Vector2(1f, 0.5f);
        brt.sizeDelta = new Vector2(0f, trackHeight);

        var fillArea = CreateRect("Fill Area", rt.transform, Vector2.Zero);
        fillArea.anchorMin = new Vector2(0f, 0.5f);
        fillArea.anchorMax = new Vector2(1f, 0.5f);
        // Half a handle comes off each end, so 400 becomes 350, the same span as the handle's
        // slide area.
        fillArea.sizeDelta = new Vector2(-handleSize, trackHeight);
        var fillImage = CreateImage(fillArea.transform, "Fill", Vector2.Zero, fill ?? primaryColor, trackHeight * 0.5f);
        var frt = fillImage.rectTransform;
        // Pivot on the right so the fill runs from the track's left end to the handle's centre.
        frt.pivot = new Vector2(1f, 0.5f);
        frt.anchorMin = new Vector2(0f, 0f);
        frt.anchorMax = new Vector2(0.5f, 1f);
        // The extra half handle widens the fill to the left only, because of the right-hand pivot.
        // With 400 by 50 at the middle, the area starts at 25 and its half ends at 200; 25 more on
        // the left reach back to 0.
        frt.sizeDelta = new Vector2(handleSize * 0.5f, 0f);

        var slideArea = CreateRect("Handle Slide Area", rt.transform, Vector2.Zero);
        Stretch(slideArea);
        // Replaces the width set by the stretch with the same inset as the fill area, so fill and
        // handle share one scale and meet at the handle's centre.
        slideArea.sizeDelta = new Vector2(-handleSize, 0f);
        var handle = CreateImage(slideArea.transform, "Handle", new Vector2(handleSize, handleSize), Color.white, handleSize * 0.5f);
        handle.rectTransform.anchorMin = new Vector2(0.5f, 0.5f);
        handle.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        AddShadow(handle.gameObject, new Color(0.05f, 0.08f, 0.2f, 0.3f), new Vector2(0f, -5f), 10f);
        var ring = CreateImage(handle.transform, "Dot", new Vector2(handleSize * 0.36f, handleSize * 0.36f), fill ?? primaryColor, handleSize * 0.18f);
        ring.raycastTarget = false;

        var slider = go.AddComponent<Slider>();
        slider.targetGraphic = handle;
        slider.fillRect = frt;
        slider.handleRect = handle.rectTransform;
        return slider;
    }

    /// <summary>An on/off switch: a pill that turns green with the knob on the right when on.</summary>
    public static Toggle CreateToggle(Transform? parent, string name, bool isOn, Vector2? size = null)
    {
        var s = size ?? new Vector2(150f, 84f);
        var rt = CreateRect(name, parent, s);
        var go = rt.gameObject;
        // Leaves 7 units above and below the knob, matching the side inset: a height of 84 gives a
        // knob of 70.
        var knob = s.Y - 14f;

        var background = CreateImage(rt.transform, "Background", Vector2.Zero, new Color(0.78f, 0.8f, 0.87f), s.Y * 0.5f);
        Stretch(background.rectTransform);
        var off = CreateImage(background.transform, "Knob", new Vector2(knob, knob), Color.white, knob * 0.5f);
        PinSide(off.rectTransform, left: true, 7f);
        AddShadow(off.gameObject, new Color(0.05f, 0.08f, 0.2f, 0.25f), new Vector2(0f, -3f), 6f);

        // This pill is a later sibling, so at full alpha it covers the grey pill and its knob. Its
        // own knob is its child and fades along with it, which lets one graphic switch the whole
        // look.
        var on = CreateImage(rt.transform, "Checkmark", Vector2.Zero, positiveColor, s.Y * 0.5f);
        Stretch(on.rectTransform);
        on.raycastTarget = false;
        var onKnob = CreateImage(on.transform, "Knob", new Vector2(knob, knob), Color.white, knob * 0.5f);
        PinSide(onKnob.rectTransform, left: false, 7f);
        onKnob.raycastTarget = false;
        AddShadow(onKnob.gameObject, new Color(0.05f, 0.08f, 0.2f, 0.25f), new Vector2(0f, -3f), 6f);

        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = background;
        // The value goes in before the graphic. With no graphic yet, nothing fades here, and
        // assigning the graphic then shows the right state at once rather than over a tenth of a
        // second.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.graphic = on;
        return toggle;
    }

    /// <summary>A rounded text field with a placeholder; its border turns blue while it has the keyboard.</summary>
    public static InputField CreateInputField(Transform? parent, string name, string placeholder, Vector2 size)
    {
        var rt = CreateRect(name, parent, size);
        var go = rt.gameObject;
        var radius = MathF.Min(size.Y * 0.5f, 32f);
        var border = go.AddComponent<Image>();
        border.color = Color.white;
        border.cornerRadius = radius;
        // The radius shrinks by the border's width of 5, so the inner corners run parallel to the
        // outer ones.
        var inner = CreateImage(rt.transform, "Inner", Vector2.Zero, Color.white, radius - 5f);
        Stretch(inner.rectTransform, 5f);
        inner.raycastTarget = false;

        var area = CreateRect("Text Area", rt.transform, Vector2.Zero);
        Stretch(area);
        // Overrides the stretch's size to leave 32 units at the left and right and 8 at the top
        // and bottom.
        area.sizeDelta = new Vector2(-64f, -16f);
        // Hint and text share one size, so typed text lines up with the hint: a height of 100
        // gives 40, and from 140 up it stays at 56.
        var fontSize = MathF.Min(size.Y * 0.4f, 56f);
        var hint = CreateText(area.transform, "Placeholder", placeholder, fontSize, Vector2.Zero, placeholderColor, TextAnchor.MiddleLeft);
        Stretch(hint.rectTransform);
        hint.horizontalOverflow = HorizontalWrapMode.Overflow;
        hint.raycastTarget = false;
        var text = CreateText(area.transform, "Text", "", fontSize, Vector2.Zero, ink, TextAnchor.MiddleLeft);
        Stretch(text.rectTransform);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;

        var field = go.AddComponent<InputField>();
        field.targetGraphic = border;
        field.textComponent = text;
        field.placeholder = hint;
        field.normalColor = new Color(0.82f, 0.85f, 0.92f);
        field.highlightedColor = new Color(0.7f, 0.75f, 0.86f);
        field.pressedColor = new Color(0.6f, 0.66f, 0.8f);
        field.selectedColor = new Color(0.3f, 0.62f, 1f);
        return field;
    }

    /// <summary>A vertical scroll view; its content (returned) stacks children and grows to fit them.</summary>
    public static ScrollRect CreateScrollView(Transform? parent, string name, Vector2 size, out RectTransform content)
    {
        var rt = CreateRect(name, parent, size);
        var go = rt.gameObject;
        var bg = go.AddComponent<Image>();
        bg.color = new Color(0.93f, 0.95f, 0.99f);
        bg.cornerRadius = 32f;
        var viewport = CreateRect("Viewport", rt.transform, Vector2.Zero);
        Stretch(viewport, 8f);
        // Clips what the content draws to the viewport's box and limits pointer hits to it as
        // well.
        viewport.gameObject.AddComponent<RectMask>();
        content = CreateRect("Content", viewport.transform, Vector2.Zero);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        // Anchored and pivoted on the viewport's top edge, the content keeps its top in place and
        // grows downwards; its width follows the viewport's.
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 16f;
        layout.padding = new RectOffset(16, 16, 16, 16);
        // Children keep the heights they were created with; the layout places them, and the fitter
        // below sets the content's height to fit.
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var scroll = go.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }

    public static Shadow AddShadow(GameObject go, Color color, Vector2 distance, float softness)
    {
        var shadow = go.AddComponent<Shadow>();
        shadow.effectColor = color;
        shadow.effectDistance = distance;
        shadow.softness = softness;
        return shadow;
    }

    /// <summary>
    /// Anchor and pivot share the same edge, so the inset is measured edge to edge: 7 puts the left
    /// knob at x 7 and gives the right one -7, inward from the other side.
    /// </summary>
    private static void PinSide(RectTransform rt, bool left, float inset)
    {
        var x = left ? 0f : 1f;
        rt.anchorMin = new Vector2(x, 0.5f);
        rt.anchorMax = new Vector2(x, 0.5f);
        rt.pivot = new Vector2(x, 0.5f);
        rt.anchoredPosition = new Vector2(left ? inset : -inset, 0f);
    }

    /// <summary>
    /// Scales the colour channels only, so the opacity stays: a red of 1 at 0.78 becomes 0.78.
    /// </summary>
    private static Color Darker(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
