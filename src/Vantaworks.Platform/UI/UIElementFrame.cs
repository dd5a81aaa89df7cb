namespace Vantaworks.Platform;

/// <summary>Where an element is drawn this frame: its rectangle in its own space, the mapping to screen pixels and the inherited alpha.</summary>
internal readonly struct UIElementFrame
{
    public readonly Rect rect;
    public readonly Matrix3x2 toScreen;
    public readonly float alpha;

    public UIElementFrame(Rect rect, Matrix3x2 toScreen, float alpha)
    {
        this.rect = rect;
        this.toScreen = toScreen;
        this.alpha = alpha;
    }

    /// <summary>Pixels per canvas unit along x (the element's scale on screen).</summary>
    public float scale => MathF.Sqrt(toScreen.M11 * toScreen.M11 + toScreen.M12 * toScreen.M12);

    /// <summary>Rotation on screen in degrees, counter-clockwise.</summary>
    public float rotation => MathF.Atan2(toScreen.M12, toScreen.M11) * (180f / MathF.PI);

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, toScreen);
}
