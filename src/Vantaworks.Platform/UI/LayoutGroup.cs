namespace Vantaworks.Platform;

/// <summary>
/// Places the active children of its element (in child order) inside its rectangle, less the
/// padding. Layout runs every frame before drawing, so adding, removing, reordering or resizing
/// children is picked up at once.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    [SerializeField] private RectOffset _padding = new();
    [SerializeField] private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> _layoutChildren = new(8);

    public RectOffset padding
    {
        get => _padding;
        set => _padding = value ?? new RectOffset();
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => _childAlignment = value;
    }

    /// <summary>0, 0.5 or 1: how the children's block sits across the free room (left to right, top to bottom).</summary>
    protected float AlignmentFraction(RectAxis axis) =>
        axis == RectAxis.Horizontal ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>Sets the children's places and sizes for the element's rectangle.</summary>
    internal abstract void Arrange(Rect rect);

    /// <summary>The size the children need, padding included.</summary>
    internal abstract Vector2 PreferredSize(Rect rect);

    /// <summary>The children the layout places: active, with a rectangle, not ignoring layout (refilled on each call).</summary>
    internal List<RectTransform> LayoutChildren()
    {
        var list = _layoutChildren;
        list.Clear();
        var children = transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le is not null && le.isActiveAndEnabled && le.ignoreLayout) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>A child's preferred size along an axis: its layout element's, a label's or a nested group's, or none.</summary>
    internal static float Preferred(RectTransform child, RectAxis axis)
    {
        var go = child.gameObject;
        var le = go.GetComponent<LayoutElement>();
        if (le is not null && le.isActiveAndEnabled)
        {
            var p = axis == RectAxis.Horizontal ? le.preferredWidth : le.preferredHeight;
            if (p >= 0f) return MathF.Max(p, Minimum(child, axis));
        }
        var group = go.GetComponent<LayoutGroup>();
        if (group is not null && group.isActiveAndEnabled)
        {
            var s = group.PreferredSize(child.rect);
            return axis == RectAxis.Horizontal ? s.X : s.Y;
        }
        var text = go.GetComponent<TextGraphic>();
        if (text is not null && text.isActiveAndEnabled) return axis == RectAxis.Horizontal ? text.preferredWidth : text.preferredHeight;
        return Minimum(child, axis);
    }

    internal static float Minimum(RectTransform child, RectAxis axis)
    {
        var le = child.gameObject.GetComponent<LayoutElement>();
        if (le is null || !le.isActiveAndEnabled) return 0f;
        return MathF.Max(0f, axis == RectAxis.Horizontal ? le.minWidth : le.minHeight);
    }

    internal static float Flexible(RectTransform child, RectAxis axis)
    {
        var le = child.gameObject.GetComponent<LayoutElement>();
        if (le is null || !le.isActiveAndEnabled) return -1f;
        return axis == RectAxis.Horizontal ? le.flexibleWidth : le.flexibleHeight;
    }
}
