namespace Vantaworks;

/// <summary>Fits this panel (a child of a canvas) into the screen's safe area, and follows every change of it.</summary>
public class View_SafeArea : Behaviour
{
    private Rect lastSafeArea;
    private RectTransform? _panel;
    private Canvas? _canvas;
    private bool _warnedNoCanvas;

    public Rect appliedSafeArea => lastSafeArea;

    public override void Awake() => _panel = GetComponent<RectTransform>();

    public override void Update()
    {
        var area = Screen.safeArea;
        if (area.x == lastSafeArea.x && area.y == lastSafeArea.y && area.width == lastSafeArea.width && area.height == lastSafeArea.height) return;
        ApplySafeArea();
    }

    private void ApplySafeArea()
    {
        if (!_canvas.IsAlive()) _canvas = transform.parent?.GetComponent<Canvas>();
        if (_canvas is null || _panel is null)
        {
            if (!_warnedNoCanvas) Log.Warning($"View_SafeArea '{name}': its parent carries no canvas; the panel is not fitted.");
            _warnedNoCanvas = true;
            return;
        }
        var area = Screen.safeArea;
        // A canvas without a size (a minimised window) has no anchors to give: try again once it has one.
        if (!SafeArea.AnchorsFor(area, _canvas.pixelRect, out var min, out var max)) return;
        _panel.anchorMin = min;
        _panel.anchorMax = max;
        lastSafeArea = area;
    }
}
