namespace Vantaworks.Platform;

/// <summary>
/// Sizes its canvas for the screen: at the reference resolution (portrait 1080 × 1920 by default)
/// one canvas unit is one pixel; on other screens the canvas scales by a blend, in log space, of
/// fitting the width (0) and fitting the height (1).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [SerializeField] private CanvasScaleMode _uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] private Vector2 _referenceResolution = new(1080f, 1920f);
    [SerializeField] private float _matchWidthOrHeight = 0.5f;
    [SerializeField] private float _scaleFactor = 1f;

    public CanvasScaleMode uiScaleMode
    {
        get => _uiScaleMode;
        set => _uiScaleMode = value;
    }

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    /// <summary>0 fits the reference width, 1 its height, in between a blend.</summary>
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = float.IsFinite(value) ? Mathf.Clamp01(value) : _matchWidthOrHeight;
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = float.IsFinite(value) && value > 0f ? value : _scaleFactor;
    }

    /// <summary>Pixels per canvas unit for a screen of <paramref name="screenSize"/> pixels.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        if (_uiScaleMode == CanvasScaleMode.ConstantPixelSize) return _scaleFactor > 0f ? _scaleFactor : 1f;
        var reference = _referenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screenSize.X <= 0f || screenSize.Y <= 0f) return 1f;
        var logWidth = MathF.Log2(screenSize.X / reference.X);
        var logHeight = MathF.Log2(screenSize.Y / reference.Y);
        var s = MathF.Pow(2f, logWidth + (logHeight - logWidth) * Mathf.Clamp01(_matchWidthOrHeight));
        return float.IsFinite(s) && s > 0f ? s : 1f;
    }
}
