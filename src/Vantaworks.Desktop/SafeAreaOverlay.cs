using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantaworks.Desktop;

/// <summary>
/// A desktop window has no notch: while the safe area is narrower than the window (a simulated
/// notched phone), what lies outside it is drawn as the phone's hardware would cover it — dark
/// margins with a notch at the top — so whatever sits under it shows at a glance.
/// </summary>
public sealed class SafeAreaOverlay
{
    private static readonly Raylib_cs.Color Margin = new(0, 0, 0, 170);
    private static readonly Raylib_cs.Color Hardware = new(10, 10, 14, 255);

    public void Draw()
    {
        var w = Screen.width;
        var h = Screen.height;
        var safe = Screen.safeArea;
        if (safe.x <= 0f && safe.y <= 0f && safe.width >= w && safe.height >= h) return;
        // The safe area counts from the bottom-left corner, raylib from the top-left.
        var top = (int)MathF.Round(h - safe.yMax);
        var bottom = (int)MathF.Round(safe.y);
        var left = (int)MathF.Round(safe.x);
        var right = (int)MathF.Round(w - safe.xMax);
        if (top > 0) RL.DrawRectangle(0, 0, w, top, Margin);
        if (bottom > 0) RL.DrawRectangle(0, h - bottom, w, bottom, Margin);
        if (left > 0) RL.DrawRectangle(0, top, left, h - top - bottom, Margin);
        if (right > 0) RL.DrawRectangle(w - right, top, right, h - top - bottom, Margin);
        if (top > 0)
        {
            var notchWidth = w * 0.42f;
            RL.DrawRectangleRounded(new Rectangle((w - notchWidth) * 0.5f, -top, notchWidth, top * 2f), 0.8f, 12, Hardware);
        }
        if (bottom > 0)
        {
            // The home bar.
            var barWidth = w * 0.36f;
            RL.DrawRectangleRounded(new Rectangle((w - barWidth) * 0.5f, h - bottom * 0.5f - 3f, barWidth, 6f), 1f, 6, new Raylib_cs.Color(235, 235, 240, 220));
        }
    }
}
