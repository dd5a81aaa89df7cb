namespace Vantaworks.Platform;

/// <summary>Fits panels into the part of the screen that notches and system bars leave free (<see cref="Screen.safeArea"/>).</summary>
public static class SafeArea
{
    /// <summary>
    /// The anchors that make a child of a canvas covering <paramref name="canvasPixelRect"/> span
    /// <paramref name="safeArea"/> (both in screen pixels); false, with the whole canvas, when the canvas has no size.
    /// </summary>
    public static bool AnchorsFor(Rect safeArea, Rect canvasPixelRect, out Vector2 anchorMin, out Vector2 anchorMax)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        var w = canvasPixelRect.width;
        var h = canvasPixelRect.height;
        if (!(w > 0f) || !(h > 0f)) return false;
        anchorMin = new Vector2((safeArea.x - canvasPixelRect.x) / w, (safeArea.y - canvasPixelRect.y) / h);
        anchorMax = new Vector2((safeArea.x + safeArea.width - canvasPixelRect.x) / w, (safeArea.y + safeArea.height - canvasPixelRect.y) / h);
        return true;
    }

    /// <summary>Makes <paramref name="panel"/> (a child of a canvas) fill the screen's current safe area; false when it is not under a canvas.</summary>
    public static bool Fit(RectTransform panel)
    {
        var canvas = panel.transform.parent?.gameObject.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            Log.Warning($"'{panel.name}' is not under a canvas; its safe area cannot be fitted.");
            return false;
        }
        if (!AnchorsFor(Screen.safeArea, canvas.rootCanvas.pixelRect, out var min, out var max)) return false;
        panel.anchorMin = min;
        panel.anchorMax = max;
        panel.sizeDelta = Vector2.Zero;
        panel.anchoredPosition = Vector2.Zero;
        return true;
    }
}
