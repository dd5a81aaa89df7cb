/*
 * Each frame steps fades, builds the hit list, processes the pointer and keyboard, then steps
 * scroll views and selectables. A build sorts the live root canvases back to front and walks each
 * tree: Visit settles an object's own layout, emits its graphics, records hits and passes its
 * mapping, alpha and clip to VisitChild for its children. The frame's own build makes no draw
 * commands, so the renderer builds again with drawing on. Raycast searches the hit list backwards,
 * building first if this frame has none. The lists are static, so components enter and leave them
 * through the Add and Remove methods.
 */
namespace Vantaworks.Platform;

/// <summary>
/// Lays out the live canvases, builds what they draw and what the pointer can hit, and runs the
/// pointer and keyboard over them once a frame (after routines and tweens, before late updates).
/// </summary>
internal sealed class UISystem : IFrameSystem
{
    private struct Hit
    {
        public Graphic graphic;
        public Matrix3x2 fromScreen;
        public Rect rect;
        public Rect clip;
        public bool clipped;
    }

    internal static readonly UISystem instance = new();

    private static readonly Func<Vector2, bool> HitTest = EventSystem.IsPointerOverUI;

    private static readonly List<Canvas> Canvases = new(8);
    private static readonly List<Canvas> Sorted = new(8);
    private static readonly List<Selectable> Selectables = new(32);
    private static readonly List<ScrollRect> ScrollRects = new(4);
    private static readonly List<Graphic> Fading = new(8);
    private static readonly UIDrawList Draw = new();
    // Whether the build under way makes draw commands (not without a window).
    private static bool _emit = true;
    private static Hit[] _hits = new Hit[64];
    private static int _hitCount;
    /// <summary>
    /// Frame of the last build, with or without drawing; -1 means that none has been made.
    /// </summary>
    private static int _builtFrame = -1;
    private static int _canvasSequence;

    static UISystem() => EnsureRegistered();

    public int order => SystemOrder.UI;

    internal static UIDrawList drawList => Draw;

    internal static IReadOnlyList<Canvas> sortedCanvases => Sorted;

    internal static void EnsureRegistered()
    {
        Engine.EnsureSystem(instance);
        TouchInput.uiHitTest ??= HitTest;
    }

    internal static void AddCanvas(Canvas c)
    {
        EnsureRegistered();
        // A canvas already listed is left alone. One that comes live again gets a new sequence
        // number, which breaks ties when sorting.
        if (c._listed) return;
        c._listed = true;
        c._sequence = ++_canvasSequence;
        Canvases.Add(c);
    }

    internal static void RemoveCanvas(Canvas c)
    {
        if (!c._listed) return;
        c._listed = false;
        Canvases.Remove(c);
    }

    internal static void AddSelectable(Selectable s)
    {
        if (s._registered) return;
        s._registered = true;
        Selectables.Add(s);
    }

    internal static void RemoveSelectable(Selectable s)
    {
        if (!s._registered) return;
        s._registered = false;
        Selectables.Remove(s);
    }

    internal static void AddScrollRect(ScrollRect s)
    {
        if (s._registered) return;
        s._registered = true;
        ScrollRects.Add(s);
    }

    internal static void RemoveScrollRect(ScrollRect s)
    {
        if (!s._registered) return;
        s._registered = false;
        ScrollRects.Remove(s);
    }

    /// <summary>
    /// The graphic stays listed until StepFade returns false or it is destroyed; _fading is cleared
    /// at that point.
    /// </summary>
    internal static void AddFading(Graphic g) => Fading.Add(g);

    public void OnFixedStep(float step)
    {
    }

    public void OnFrameUpdate()
    {
        TouchInput.uiHitTest ??= HitTest;
        for (var i = Fading.Count - 1; i >= 0; i--)
        {
            var g = Fading[i];
            if (g._destroyed || !g.StepFade())
            {
                g._fading = false;
                Fading.RemoveAt(i);
            }
        }
        // The layout for this frame's pointers and late updates; the renderer builds again for drawing.
        // Without a window nothing is laid out or drawn each frame: a hit test builds the lists when one comes.
        if (!Application.isHeadless) Build(false);
        // Pointers come after the build, so they test this frame's layout; scroll views and
        // visuals follow, so they can react to the input within the same frame.
        EventSystem.Process();
        var dt = Time.unscaledDeltaTime;
        for (var i = 0; i < ScrollRects.Count; i++)
        {
            try
            {
                ScrollRects[i].Step(dt);
            }
            catch (Exception e)
            {
                Log.Error($"Scroll view '{ScrollRects[i].name}' failed: {e}");
            }
        }
        for (var i = 0; i < Selectables.Count; i++) Selectables[i].StepVisuals(dt);
    }

    public void OnFrameEnd()
    {
    }

    public void OnEngineReset()
    {
        Canvases.Clear();
        Sorted.Clear();
        // The flags go down with the lists; otherwise the Add methods would turn these objects
        // away later.
        foreach (var s in Selectables) s._registered = false;
        Selectables.Clear();
        foreach (var s in ScrollRects) s._registered = false;
        ScrollRects.Clear();
        Fading.Clear();
        Draw.Clear();
        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
        _builtFrame = -1;
        EventSystem.Reset();
        TouchInput.uiHitTest = HitTest;
    }

    /// <summary>Lays out and builds the hit list unless that was done this frame (the draw list is the renderer's).</summary>
    internal static void EnsureBuilt()
    {
        // Compares frames only: layout changes made after this frame's build reach hit tests with
        // the next build.
        if (_builtFrame != Time.frameCount) Build(false);
    }

    /// <summary>Lays out every canvas and rebuilds the draw list and the hit list, back to front.</summary>
    internal static void Build() => Build(true);

    private static void Build(bool emit)
    {
        _emit = emit;
        _builtFrame = Time.frameCount;
        // Cleared even when nothing is emitted, so after such a build the draw list is empty until
        // the renderer's.
        Draw.Clear();
        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
        SortCanvases();
        for (var i = 0; i < Sorted.Count; i++)
        {
            var canvas = Sorted[i];
            try
            {
                // Runs first because the rectangle and matrix are read right after.
                canvas.Prepare();
                Visit(canvas.gameObject, canvas.localRect, canvas.screenMatrix, 1f, default, false);
            }
            catch (Exception e)
            {
                Log.Error($"Canvas '{canvas.name}' could not be laid out: {e}");
            }
        }
    }

    private static void SortCanvases()
    {
        Sorted.Clear();
        for (var i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            // Nested canvases are left out because the walk reaches them as children of their
            // root.
            if (c._destroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // Insertion keeps equal canvases in the order they came live.
            var at = Sorted.Count;
            while (at > 0 && Before(c, Sorted[at - 1])) at--;
            Sorted.Insert(at, c);
        }
    }

    private static bool Before(Canvas a, Canvas b)
    {
        // Camera canvases lie behind overlays whatever their order; within a kind the lower
        // sorting order is further back. An overlay of order 0 thus covers a camera canvas of
        // order 10.
        var overlayA = !a.usesCamera;
        var overlayB = !b.usesCamera;
        if (overlayA != overlayB) return !overlayA;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        return a._sequence < b._sequence;
    }

    /// <summary>The local-to-parent mapping of a transform, flattened onto the screen plane.</summary>
    internal static Matrix3x2 LocalMatrix(Transform t)
    {
        var p = t.localPosition;
        var q = t.localRotation;
        var s = t.localScale;
        // The rotated axes lose their z part, so tilting shows as shrinking: 60 degrees about y
        // halves the x axis. They become the matrix rows, so an x scale of 2 and a quarter turn
        // about z send (1, 0) to (0, 2) plus the position.
        var ax = Vector3.Transform(Vector3.UnitX, q) * s.X;
        var ay = Vector3.Transform(Vector3.UnitY, q) * s.Y;
        return new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, p.X, p.Y);
    }

    private static void VisitChild(GameObject go, Rect parentRect, Matrix3x2 parentToScreen, float alpha, Rect clip, bool clipped)
    {
        var t = go.transform;
        var rt = go.GetComponent<RectTransform>();
        Rect rect;
        if (rt is not null)
        {
            // The fitter may change the size, so it runs before Sync and RectIn work out the
            // place; LocalMatrix reads the transform only after that.
            var fitter = go.GetComponent<ContentSizeFitter>();
            if (fitter is not null && fitter.isActiveAndEnabled) fitter.Fit(rt, parentRect);
            rt.Sync(parentRect);
            rect = rt.RectIn(parentRect);
        }
        else
        {
            // Without a rectangle an object spans its parent's.
            var lp = t.localPosition;
            // Subtracting the offset cancels the move into the child's space: a parent rectangle
            // starting at x -100 and an unscaled child at 30 give -130, which maps back to -100.
            rect = new Rect(parentRect.position - new Vector2(lp.X, lp.Y), parentRect.size);
        }
        Visit(go, rect, LocalMatrix(t) * parentToScreen, alpha, clip, clipped);
    }

    private static void Visit(GameObject go, Rect rect, Matrix3x2 toScreen, float alpha, Rect clip, bool clipped)
    {
        var components = go._components;
        LayoutGroup? group = null;
        RectMask? mask = null;
        // A first pass over the components, since scale and layout must be settled before any
        // graphic is emitted, whatever the component order.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Selectable s when s.isActiveAndEnabled:
                    if (s._visualScale != 1f)
                    {
                        var c = rect.center;
                        // Multiplied in front, it scales in the element's own space about its
                        // centre, and the children inherit it: at 0.95 a width of 200 shows as
                        // 190.
                        toScreen = Matrix3x2.CreateScale(s._visualScale, c) * toScreen;
                    }
                    if (s is Slider slider) slider.UpdateVisuals();
                    else if (s is Toggle toggle) toggle.CheckGraphic();
                    else if (s is InputField field && field.textComponent.IsAlive()) field.textComponent._ownerField = field;
                    break;
                case LayoutGroup g when g.isActiveAndEnabled:
                    group = g;
                    break;
                case RectMask m when m.isActiveAndEnabled:
                    mask = m;
                    break;
            }
        }
        group?.Arrange(rect);

        var childAlpha = alpha;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.isActiveAndEnabled) continue;
            var owner = (g as TextGraphic)?._ownerField;
            // The label's back reference can outlast the link, so the field must still be alive,
            // enabled and pointing at this label.
            var isLabel = owner.IsAlive() && owner.isActiveAndEnabled && ReferenceEquals(owner.textComponent, g);
            // The label is refreshed before it is emitted and the caret is added after, so the
            // caret lies on top of the text.
            if (isLabel) owner!.UpdateLabel(rect);
            var frame = new UIElementFrame(rect, toScreen, alpha);
            if (_emit)
            {
                g.Emit(Draw, frame);
                if (isLabel) owner!.EmitCaret(Draw, frame);
            }
            if (g.raycastTarget) AddHit(g, rect, toScreen, clip, clipped);
            // A graphic's fade reaches its children through this product, while its frame carries
            // just the inherited alpha. Fades of 0.5 on parent and child leave 0.25 for the
            // grandchildren.
            childAlpha *= g._fadeAlpha;
        }

        // The mask applies from here on, so the object's own graphics are not clipped by it.
        if (mask is not null)
        {
            var bounds = ScreenBounds(rect, toScreen);
            // Hits need the intersected clip; the draw list gets the plain bounds because PushClip
            // intersects by itself.
            clip = clipped ? Intersect(clip, bounds) : bounds;
            clipped = true;
            if (_emit) Draw.PushClip(bounds);
        }
        var children = go.transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child._activeInHierarchy || child._destroyed) continue;
            VisitChild(child, rect, toScreen, childAlpha, clip, clipped);
        }
        if (mask is not null && _emit) Draw.PopClip();
    }

    private static void AddHit(Graphic g, Rect rect, Matrix3x2 toScreen, Rect clip, bool clipped)
    {
        // A mapping without an inverse, such as a scale of zero, covers no area to hit.
        if (!Matrix3x2.Invert(toScreen, out var inverse)) return;
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = new Hit { graphic = g, fromScreen = inverse, rect = rect, clip = clip, clipped = clipped };
    }

    internal static Rect ScreenBounds(Rect r, Matrix3x2 m)
    {
        // All four corners count because rotation may put any of them outermost: a square of 100
        // turned by 45 degrees gives bounds about 141 wide.
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min, max - min);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>The top-most raycast-target graphic under a screen point, from the last build.</summary>
    internal static Graphic? Raycast(Vector2 screenPoint)
    {
        EnsureBuilt();
        // Hits are stored in draw order, so going from the last entry back makes the first match
        // the one on top.
        for (var i = _hitCount - 1; i >= 0; i--)
        {
            ref readonly var h = ref _hits[i];
            if (h.clipped && !h.clip.Contains(screenPoint)) continue;
            var g = h.graphic;
            if (g._destroyed || !g.isActiveAndEnabled || !g.raycastTarget) continue;
            // The stored inverse takes the point into the element's own space, where its rectangle
            // is upright even if rotated on screen.
            var local = Vector2.Transform(screenPoint, h.fromScreen);
            if (g.HitTest(local, h.rect)) return g;
        }
        return null;
    }

    /// <summary>Maps an element's own space to screen pixels, walking up to its canvas (objects outside a canvas map as if world were screen).</summary>
    internal static Matrix3x2 ComputeScreenMatrix(RectTransform rt) => ComputeScreenMatrix(rt.transform);

    private static Matrix3x2 ComputeScreenMatrix(Transform t)
    {
        var canvas = t.gameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.isRootCanvas)
        {
            canvas.EnsurePrepared();
            return canvas.screenMatrix;
        }
        var parent = t.parent;
        if (parent is null) return LocalMatrix(t);
        var rt = t.gameObject.GetComponent<RectTransform>();
        // Sync comes before LocalMatrix so that the position reflects the current parent
        // rectangle; the recursion then appends each parent's mapping up to the root canvas.
        rt?.Sync(rt.ParentRect());
        return LocalMatrix(t) * ComputeScreenMatrix(parent);
    }

    /// <summary>Makes sure the canvas above an element is in place and the element's position is up to date, for world-space queries.</summary>
    internal static void PlaceCanvasOf(RectTransform rt) => ComputeScreenMatrix(rt);
}
