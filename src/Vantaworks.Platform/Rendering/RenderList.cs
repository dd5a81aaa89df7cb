namespace Vantaworks.Platform;

/// <summary>
/// What the renderer draws, kept up to date as objects become live and stop being live, so that
/// drawing a frame never walks the scene.
/// </summary>
public static class RenderList
{
    private static readonly List<Renderer> Renderers = new(256);
    private static readonly List<Camera> Cameras = new(4);
    private static readonly List<Light> Lights = new(4);
    private static readonly List<BlobShadow> Shadows = new(64);
    private static readonly List<VirtualCamera> VirtualCameras = new(4);

    static RenderList() => RenderSystem.EnsureRegistered();

    /// <summary>Live, enabled renderers.</summary>
    public static IReadOnlyList<Renderer> renderers => Renderers;

    /// <summary>Live cameras (enabled or not).</summary>
    public static IReadOnlyList<Camera> cameras => Cameras;

    /// <summary>Live lights (enabled or not).</summary>
    public static IReadOnlyList<Light> lights => Lights;

    /// <summary>Live blob shadows (enabled or not).</summary>
    public static IReadOnlyList<BlobShadow> shadows => Shadows;

    public static IReadOnlyList<VirtualCamera> virtualCameras => VirtualCameras;

    /// <summary>The first live, enabled directional light, or null.</summary>
    public static Light? sun
    {
        get
        {
            for (var i = 0; i < Lights.Count; i++)
            {
                var l = Lights[i];
                if (l.isActiveAndEnabled && l.type == LightType.Directional) return l;
            }
            return null;
        }
    }

    internal static void Add(Renderer r)
    {
        if (r._listSlot >= 0) return;
        r._listSlot = Renderers.Count;
        Renderers.Add(r);
    }

    internal static void Remove(Renderer r)
    {
        var slot = r._listSlot;
        if (slot < 0) return;
        // Swap with the last: drawing order is settled by the renderer's own sort.
        var last = Renderers.Count - 1;
        if (slot != last)
        {
            var moved = Renderers[last];
            Renderers[slot] = moved;
            moved._listSlot = slot;
        }
        Renderers.RemoveAt(last);
        r._listSlot = -1;
    }

    internal static void Add(Camera c)
    {
        if (!Cameras.Contains(c)) Cameras.Add(c);
    }

    internal static void Remove(Camera c) => Cameras.Remove(c);

    internal static void Add(Light l)
    {
        if (!Lights.Contains(l)) Lights.Add(l);
    }

    internal static void Remove(Light l) => Lights.Remove(l);

    internal static void Add(BlobShadow s)
    {
        if (!Shadows.Contains(s)) Shadows.Add(s);
    }

    internal static void Remove(BlobShadow s) => Shadows.Remove(s);

    internal static void Add(VirtualCamera v)
    {
        if (!VirtualCameras.Contains(v)) VirtualCameras.Add(v);
    }

    internal static void Remove(VirtualCamera v) => VirtualCameras.Remove(v);

    internal static void Clear()
    {
        foreach (var r in Renderers) r._listSlot = -1;
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        Shadows.Clear();
        VirtualCameras.Clear();
    }
}
