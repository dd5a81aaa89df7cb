/*
 * Runs one layout algorithm for both rows and columns; isVertical decides which axis is "along"
 * and which is "across". PreferredSize sums child sizes along the line and takes the largest
 * across it. Arrange first gives each child a slot in _sizes, shares out spare room by
 * flexibility, then walks the slots to place the children. Slots do not shrink when room is short,
 * so the line then runs past the end.
 */
namespace Vantaworks.Platform;

/// <summary>Lines the children up along one axis with spacing; sizes them or leaves their sizes, and spreads spare room.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float _spacing;
    /// <summary>
    /// Along the line this gives children without a flexibility of their own a share of spare
    /// width; across it, it stretches them only if the group also controls their width.
    /// </summary>
    [SerializeField] private bool _childForceExpandWidth = true;
    [SerializeField] private bool _childForceExpandHeight = true;
    [SerializeField] private bool _childControlWidth = true;
    [SerializeField] private bool _childControlHeight = true;
    [SerializeField] private bool _reverseArrangement;

    /// <summary>
    /// Scratch space kept between calls to avoid allocating: for n children, the first n entries
    /// are slot sizes and the next n are flexible weights. Entries beyond that may be stale.
    /// </summary>
    private float[] _sizes = new float[16];

    public float spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    /// <summary>Spare width goes to the children (to their size when the group controls it, else to the room around them).</summary>
    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => _childForceExpandWidth = value;
    }

    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => _childForceExpandHeight = value;
    }

    /// <summary>The group sets the children's widths; otherwise each keeps its own.</summary>
    public bool childControlWidth
    {
        get => _childControlWidth;
        set => _childControlWidth = value;
    }

    public bool childControlHeight
    {
        get => _childControlHeight;
        set => _childControlHeight = value;
    }

    /// <summary>Places the last child first.</summary>
    public bool reverseArrangement
    {
        get => _reverseArrangement;
        set => _reverseArrangement = value;
    }

    private protected abstract bool isVertical { get; }

    private bool Controls(RectAxis axis) => axis == RectAxis.Horizontal ? _childControlWidth : _childControlHeight;

    private bool Expands(RectAxis axis) => axis == RectAxis.Horizontal ? _childForceExpandWidth : _childForceExpandHeight;

    /// <summary>
    /// An uncontrolled child reports its current rectangle, so setting that size again in Arrange
    /// leaves it unchanged.
    /// </summary>
    private float ChildSize(RectTransform child, RectAxis axis)
    {
        if (Controls(axis)) return Preferred(child, axis);
        var r = child.rect;
        return axis == RectAxis.Horizontal ? r.width : r.height;
    }

    internal override Vector2 PreferredSize(Rect rect)
    {
        var children = LayoutChildren();
        var along = isVertical ? RectAxis.Vertical : RectAxis.Horizontal;
        var across = isVertical ? RectAxis.Horizontal : RectAxis.Vertical;
        var sum = 0f;
        var max = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            sum += ChildSize(children[i], along);
            max = MathF.Max(max, ChildSize(children[i], across));
        }
        // Spacing goes only between children, so an empty group asks for just its padding.
        if (children.Count > 1) sum += _spacing * (children.Count - 1);
        var p = padding;
        return isVertical ? new Vector2(max + p.horizontal, sum + p.vertical) : new Vector2(sum + p.horizontal, max + p.vertical);
    }

    internal override void Arrange(Rect rect)
    {
        var children = LayoutChildren();
        var n = children.Count;
        if (n == 0) return;
        if (_sizes.Length < n * 2) _sizes = new float[n * 2];
        var p = padding;
        var along = isVertical ? RectAxis.Vertical : RectAxis.Horizontal;
        var across = isVertical ? RectAxis.Horizontal : RectAxis.Vertical;
        var innerAlong = (isVertical ? rect.height - p.vertical : rect.width - p.horizontal);
        var innerAcross = (isVertical ? rect.width - p.horizontal : rect.height - p.vertical);
        var startAlong = isVertical ? p.top : p.left;
        var startAcross = isVertical ? p.left : p.top;

        // Slots along the axis: preferred sizes, then spare room by flexibility.
        var total = 0f;
        var flexTotal = 0f;
        for (var i = 0; i < n; i++)
        {
            var s = ChildSize(children[i], along);
            _sizes[i] = s;
            total += s;
            var flex = Flexible(children[i], along);
            // A negative value counts as unspecified and falls back to the expand setting; an
            // explicit 0 stays 0 even when expanding.
            if (flex < 0f) flex = Expands(along) ? 1f : 0f;
            _sizes[n + i] = flex;
            flexTotal += flex;
        }
        total += _spacing * (n - 1);
        var spare = innerAlong - total;
        var offset = 0f;
        if (spare > 0f && flexTotal > 0f)
        {
            // Weights are relative: 60 spare with weights 1 and 2 adds 20 and 40.
            for (var i = 0; i < n; i++) _sizes[i] += spare * _sizes[n + i] / flexTotal;
        }
        else if (spare > 0f)
        {
            // Alignment moves the whole line only when no child takes the spare room; otherwise
            // the slots already fill it.
            offset = spare * AlignmentFraction(along);
        }

        var pos = startAlong + offset;
        for (var k = 0; k < n; k++)
        {
            // Only the visiting order is reversed; the slot is still looked up by the child's own
            // index.
            var i = _reverseArrangement ? n - 1 - k : k;
            var child = children[i];
            var slot = _sizes[i];
            // A controlled child fills its slot, while an uncontrolled one is aligned inside it:
            // size 100 in a slot of 150 at fraction 0.5 is inset by 25.
            var size = Controls(along) ? slot : ChildSize(child, along);
            child.SetInsetAndSize(along, pos + (slot - size) * AlignmentFraction(along), size);

            float crossSize;
            // Without expansion the preferred size is capped by the room, but the cap does not
            // drop below the minimum: preferred 80, room 50 and minimum 60 give 60.
            if (Controls(across)) crossSize = Expands(across) ? innerAcross : MathF.Min(ChildSize(child, across), MathF.Max(innerAcross, Minimum(child, across)));
            else crossSize = ChildSize(child, across);
            child.SetInsetAndSize(across, startAcross + (innerAcross - crossSize) * AlignmentFraction(across), crossSize);
            // Advances by the slot rather than the child's size, so room left around a smaller
            // child is kept.
            pos += slot + _spacing;
        }
    }
}
