/*
 * Measures the preferred size of an active layout group, or failing that an active label, and
 * writes it to the axes set to PreferredSize. Width is settled before height because a label's
 * height is laid out within its final width.
 */
namespace Vantaworks.Platform;

/// <summary>Sizes its element to what it holds: the layout group on the same object, or else its label.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    [SerializeField] private FitMode _horizontalFit = FitMode.Unconstrained;
    [SerializeField] private FitMode _verticalFit = FitMode.Unconstrained;

    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set => _horizontalFit = value;
    }

    public FitMode verticalFit
    {
        get => _verticalFit;
        set => _verticalFit = value;
    }

    /// <summary>Resizes the element before it is laid out in <paramref name="parentRect"/>.</summary>
    internal void Fit(RectTransform rt, Rect parentRect)
    {
        if (_horizontalFit == FitMode.Unconstrained && _verticalFit == FitMode.Unconstrained) return;
        var go = gameObject;
        var current = rt.RectIn(parentRect);
        Vector2 preferred;
        var group = go.GetComponent<LayoutGroup>();
        var text = go.GetComponent<TextGraphic>();
        // An active group wins over a label, while a disabled one is passed over. The label's
        // height stays 0 here until the width is known.
        if (group is not null && group.isActiveAndEnabled) preferred = group.PreferredSize(current);
        else if (text is not null && text.isActiveAndEnabled) preferred = new Vector2(text.preferredWidth, 0f);
        else return;
        if (_horizontalFit == FitMode.PreferredSize)
        {
            rt.SetSize(RectAxis.Horizontal, preferred.X, parentRect);
            // Read again so that the label below is laid out in the new width, not the old one.
            current = rt.RectIn(parentRect);
        }
        if (_verticalFit == FitMode.PreferredSize)
        {
            // Without an active group, only the label branch can have reached this point, so text
            // is not null.
            if (group is null || !group.isActiveAndEnabled) preferred.Y = text!.Layout(current).height;
            rt.SetSize(RectAxis.Vertical, preferred.Y, parentRect);
        }
    }
}
