namespace Vantaworks.Platform;

/// <summary>
/// Shapes that designer components want drawn over the scene (lattices, radii), for a renderer
/// to show on demand. Components register while enabled; nothing is built while the overlay is
/// hidden. A renderer that shows it calls <see cref="Rebuild"/> once per drawn frame and then
/// draws <see cref="lines"/> and <see cref="spheres"/>.
/// </summary>
public static class DebugOverlay
{
    private static readonly List<IDebugOverlaySource> Sources = new();
    private static readonly List<DebugLine> Lines = new();
    private static readonly List<DebugSphere> Spheres = new();

    /// <summary>Whether the overlay is shown; off until switched on (a debug key or menu).</summary>
    public static bool visible { get; set; }

    /// <summary>Line segments from the last <see cref="Rebuild"/>.</summary>
    public static IReadOnlyList<DebugLine> lines => Lines;

    /// <summary>Spheres from the last <see cref="Rebuild"/>.</summary>
    public static IReadOnlyList<DebugSphere> spheres => Spheres;

    public static void Register(IDebugOverlaySource source)
    {
        RemoveDeadSources();
        if (!Sources.Contains(source)) Sources.Add(source);
    }

    public static void Unregister(IDebugOverlaySource source) => Sources.Remove(source);

    /// <summary>Clears the shapes and, while <see cref="visible"/>, asks every live source for this frame's.</summary>
    public static void Rebuild()
    {
        Lines.Clear();
        Spheres.Clear();
        if (!visible) return;
        RemoveDeadSources();
        for (var i = 0; i < Sources.Count; i++)
        {
            var source = Sources[i];
            if (source is Behaviour { isActiveAndEnabled: false }) continue;
            source.DrawOverlay();
        }
    }

    // A source destroyed without being disabled (an engine reset) leaves here.
    private static void RemoveDeadSources()
    {
        for (var i = Sources.Count - 1; i >= 0; i--)
        {
            if (Sources[i] is EngineObject o && !o) Sources.RemoveAt(i);
        }
    }

    public static void AddLine(Vector3 from, Vector3 to, Color color) => Lines.Add(new DebugLine(from, to, color));

    public static void AddSphere(Vector3 center, float radius, Color color, bool solid) => Spheres.Add(new DebugSphere(center, radius, color, solid));
}
