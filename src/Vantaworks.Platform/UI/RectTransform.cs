namespace Vantaworks.Platform;

/// <summary>
/// The rectangle of a UI element, laid out in its parent's rectangle: anchors (fractions of the
/// parent), a pivot (fraction of its own size), the pivot's offset from the anchors and the size
/// beyond what the anchors span. It drives the x and y of the object's local position, so moving
/// the transform in code moves the element and is read back as a new anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);

    // What this component last wrote into the local position: a different value means code moved the transform.
    private Vector2 _written;
    private bool _hasWritten;

    // Reused from a pool, the transform is back at the template's place: nothing this component wrote is there.
    internal override void OnEngineReuse() => _hasWritten = false;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>Where the pivot is, relative to the point the anchors give in the parent (canvas units).</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync(ParentRect());
            return _anchoredPosition;
        }
        set
        {
            Sync(ParentRect());
            _anchoredPosition = value;
            Sync(ParentRect());
        }
    }

    /// <summary>The size added to the span of the anchors; with both anchors together it is the size itself.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            anchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The rectangle in the element's own space: the pivot is at (0, 0).</summary>
    public Rect rect => RectIn(ParentRect());

    /// <summary>Sets the size along one axis, whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect();
        var i = (int)axis;
        var span = (i == 0 ? parent.width * (_anchorMax.X - _anchorMin.X) : parent.height * (_anchorMax.Y - _anchorMin.Y));
        if (i == 0) _sizeDelta.X = size - span;
        else _sizeDelta.Y = size - span;
    }

    /// <summary>The four corners in the element's own space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        CheckCorners(fourCorners);
        var r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The four corners in world space; on an overlay canvas world space is screen pixels.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        GetLocalCorners(fourCorners);
        UISystem.PlaceCanvasOf(this);
        var t = transform;
        for (var i = 0; i < 4; i++) fourCorners[i] = t.TransformPoint(fourCorners[i]);
    }

    /// <summary>The four corners in screen pixels (from the lower-left of the screen), for any canvas mode.</summary>
    public void GetScreenCorners(Vector2[] fourCorners)
    {
        if (fourCorners is null || fourCorners.Length < 4) throw new ArgumentException("Pass an array of four corners.", nameof(fourCorners));
        var m = UISystem.ComputeScreenMatrix(this);
        var r = rect;
        fourCorners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        fourCorners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        fourCorners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        fourCorners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>The bounding rectangle of the element on the screen, in pixels.</summary>
    public Rect GetScreenRect()
    {
        var m = UISystem.ComputeScreenMatrix(this);
        var r = rect;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min, max - min);
    }

    /// <summary>
    /// Places the element along one axis from its parent's top-left corner, as layout groups do:
    /// the anchors of that axis go to the parent's left (or top) edge.
    /// </summary>
    internal void SetInsetAndSize(RectAxis axis, float inset, float size)
    {
        if (axis == RectAxis.Horizontal)
        {
            _anchorMin.X = _anchorMax.X = 0f;
            _sizeDelta.X = size;
            _anchoredPosition.X = inset + size * _pivot.X;
        }
        else
        {
            _anchorMin.Y = _anchorMax.Y = 1f;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = -inset - size * (1f - _pivot.Y);
        }
        // The layout decides; a stray move of the transform is not read back over it.
        _hasWritten = false;
    }

    /// <summary>Sets the size along one axis against a known parent rectangle.</summary>
    internal void SetSize(RectAxis axis, float size, Rect parentRect)
    {
        if (axis == RectAxis.Horizontal) _sizeDelta.X = size - parentRect.width * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parentRect.height * (_anchorMax.Y - _anchorMin.Y);
    }

    /// <summary>The rectangle given the parent's rectangle (both in their own spaces).</summary>
    internal Rect RectIn(Rect parentRect)
    {
        var canvas = RootCanvasHere();
        if (canvas is not null)
        {
            canvas.EnsurePrepared();
            return canvas.localRect;
        }
        var size = parentRect.size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot * size, size);
    }

    /// <summary>Where the anchors put the pivot in the parent's space, before the anchored position.</summary>
    internal Vector2 AnchorReference(Rect parentRect) =>
        parentRect.position + parentRect.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    /// <summary>
    /// Brings the anchored position and the transform's local position into agreement: a local
    /// position moved by code since the last write is taken as the new anchored position, then the
    /// local position is written from the anchors in the parent's rectangle.
    /// </summary>
    internal void Sync(Rect parentRect)
    {
        if (RootCanvasHere() is not null) return;
        var t = transform;
        var local = t.localPosition;
        var reference = AnchorReference(parentRect);
        if (_hasWritten && (local.X != _written.X || local.Y != _written.Y)) _anchoredPosition = new Vector2(local.X, local.Y) - reference;
        var want = reference + _anchoredPosition;
        if (want.X != local.X || want.Y != local.Y) t.localPosition = new Vector3(want.X, want.Y, local.Z);
        _written = want;
        _hasWritten = true;
    }

    /// <summary>The parent's rectangle in its own space; a parent without a rectangle counts as an empty one at its pivot.</summary>
    internal Rect ParentRect()
    {
        var p = transform.parent;
        if (p is null) return default;
        var canvas = p.gameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.isRootCanvas)
        {
            canvas.EnsurePrepared();
            return canvas.localRect;
        }
        var prt = p.gameObject.GetComponent<RectTransform>();
        return prt is null ? default : prt.rect;
    }

    internal Canvas? RootCanvasHere()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        return canvas is not null && canvas.isRootCanvas ? canvas : null;
    }

    private static void CheckCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("Pass an array of four corners.", nameof(corners));
    }
}
