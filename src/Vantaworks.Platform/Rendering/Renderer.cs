namespace Vantaworks.Platform;

/// <summary>
/// Something drawn in the 3D pass. It joins the render list while its object is live and it is
/// enabled. <see cref="material"/> gives this renderer its own copy of the material the first
/// time it is asked for; <see cref="sharedMaterial"/> is the material as assigned, shared with others.
/// </summary>
public abstract class Renderer : Component, IColorTweenTarget
{
    [SerializeField] private bool _enabled = true;
    [SerializeField] private Material? _material;
    [SerializeField] private bool _receiveShadows = true;
    [SerializeField] private int _sortingOrder;

    // The copy this renderer made for itself; never serialized, so a copied object makes its own.
    private Material? _instance;
    // What the copy was made from, and whether it may take that material's values again instead of a new copy (a pooled object reused).
    private Material? _instanceOf;
    private bool _reuseInstance;
    private bool _live;
    internal int _listSlot = -1;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed) return;
            _enabled = value;
            UpdateListing();
        }
    }

    /// <summary>Live and enabled: drawn this frame.</summary>
    public bool isVisible => _listSlot >= 0;

    /// <summary>The material as assigned, shared with every renderer that uses it. Changing it changes them all.</summary>
    public Material? sharedMaterial
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>This renderer's own material: copied from the shared one on first use, so changes stay on this renderer.</summary>
    public Material material
    {
        get
        {
            if (_instance is not null && ReferenceEquals(_instance, _material)) return _instance;
            if (_reuseInstance && _instance is not null && _material is not null && ReferenceEquals(_material, _instanceOf))
            {
                _reuseInstance = false;
                _instance.CopyValuesFrom(_material);
                _material = _instance;
                return _instance;
            }
            _reuseInstance = false;
            _instanceOf = _material;
            _instance = _material is null ? new Material("Default (Instance)") : _material.CreateInstance();
            _material = _instance;
            return _instance;
        }
        set
        {
            _material = value;
            _instance = null;
        }
    }

    /// <summary>A pooled object comes back with the template's material: its old copy is refilled from it on first use rather than copied anew.</summary>
    internal override void OnEngineReuse() => _reuseInstance = true;

    /// <summary>True when <see cref="material"/> has already made this renderer's own copy.</summary>
    public bool hasOwnMaterial => _instance is not null && ReferenceEquals(_instance, _material);

    /// <summary>The colour drawn: reading leaves the shared material alone, writing gives this renderer its own copy.</summary>
    public virtual Color color
    {
        get => _material?.color ?? Color.white;
        set => material.color = value;
    }

    /// <summary>Blob shadows may fall on this renderer.</summary>
    public bool receiveShadows
    {
        get => _receiveShadows;
        set => _receiveShadows = value;
    }

    /// <summary>Among see-through renderers, higher draws later.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Bounds of what is drawn, in the object's own space (before its transform).</summary>
    public abstract Bounds localBounds { get; }

    /// <summary>Axis-aligned world bounds of what is drawn.</summary>
    public virtual Bounds bounds => localBounds.Transformed(transform.localToWorldMatrix);

    internal override void OnEngineActivate()
    {
        _live = true;
        UpdateListing();
    }

    internal override void OnEngineDeactivate()
    {
        _live = false;
        UpdateListing();
    }

    internal override void OnEngineDestroy()
    {
        _live = false;
        RenderList.Remove(this);
    }

    private void UpdateListing()
    {
        if (_live && _enabled && !_destroyed) RenderList.Add(this);
        else RenderList.Remove(this);
    }
}
