namespace Vantaworks.Platform;

/// <summary>Sizes a layout group gives this element: minimum, preferred and a share of the room left over (−1: not set).</summary>
public sealed class LayoutElement : Behaviour
{
    [SerializeField] private bool _ignoreLayout;
    [SerializeField] private float _minWidth = -1f;
    [SerializeField] private float _minHeight = -1f;
    [SerializeField] private float _preferredWidth = -1f;
    [SerializeField] private float _preferredHeight = -1f;
    [SerializeField] private float _flexibleWidth = -1f;
    [SerializeField] private float _flexibleHeight = -1f;

    /// <summary>Left out of its parent's layout, which neither places nor counts it.</summary>
    public bool ignoreLayout
    {
        get => _ignoreLayout;
        set => _ignoreLayout = value;
    }

    public float minWidth
    {
        get => _minWidth;
        set => _minWidth = value;
    }

    public float minHeight
    {
        get => _minHeight;
        set => _minHeight = value;
    }

    public float preferredWidth
    {
        get => _preferredWidth;
        set => _preferredWidth = value;
    }

    public float preferredHeight
    {
        get => _preferredHeight;
        set => _preferredHeight = value;
    }

    public float flexibleWidth
    {
        get => _flexibleWidth;
        set => _flexibleWidth = value;
    }

    public float flexibleHeight
    {
        get => _flexibleHeight;
        set => _flexibleHeight = value;
    }
}
