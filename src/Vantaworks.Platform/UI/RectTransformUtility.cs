namespace Vantaworks.Platform;

/// <summary>Between screen pixels and UI elements' own spaces, for any canvas mode.</summary>
public static class RectTransformUtility
{
    /// <summary>Whether <paramref name="screenPoint"/> (pixels from the bottom-left) is inside the element's rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.rect.Contains(local);

    /// <summary>The same; the camera is the canvas's own and the argument is only for callers that pass one.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        RectangleContainsScreenPoint(rect, screenPoint);

    /// <summary>The screen point in the element's own space (the pivot at (0, 0)); false when the element is squashed flat.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect is null || !rect) return false;
        if (!Matrix3x2.Invert(UISystem.ComputeScreenMatrix(rect), out var inverse)) return false;
        localPoint = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out localPoint);

    /// <summary>A point of the element's own space in screen pixels.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint) =>
        Vector2.Transform(localPoint, UISystem.ComputeScreenMatrix(rect));
}
