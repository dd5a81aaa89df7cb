namespace Vantaworks.Platform;

/// <summary>The renderer's way in: lays out the canvases and hands back what they draw this frame.</summary>
public static class UICanvases
{
    /// <summary>Lays out every live canvas and returns the draw list, back to front, in screen pixels from the bottom-left.</summary>
    public static UIDrawList BuildDrawList()
    {
        UISystem.Build();
        return UISystem.drawList;
    }

    /// <summary>The root canvases drawn in the last build, back to front.</summary>
    public static IReadOnlyList<Canvas> canvases => UISystem.sortedCanvases;
}
