namespace Vantaworks.Platform;

/// <summary>
/// Keeps its panel (a full-screen child of a canvas) fitted to the screen's safe area, for the
/// platform's own overlays: a bottom banner sits above a phone's home bar, as the ad network places it.
/// </summary>
internal sealed class SafeAreaPanel : Behaviour
{
    private Rect _fitted;
    private (int width, int height) _screen;
    private bool _done;

    public override void LateUpdate()
    {
        var area = Screen.safeArea;
        var screen = (Screen.width, Screen.height);
        if (_done && area == _fitted && screen == _screen) return;
        var rt = GetComponent<RectTransform>();
        if (rt is null || !SafeArea.Fit(rt)) return;
        _fitted = area;
        _screen = screen;
        _done = true;
    }
}
