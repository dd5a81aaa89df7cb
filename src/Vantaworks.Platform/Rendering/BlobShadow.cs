namespace Vantaworks.Platform;

/// <summary>
/// A soft round shadow on whatever receives shadows below the object (its own parts excepted),
/// fading and spreading as the object rises above it.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _opacity = 0.45f;
    [SerializeField] private Vector3 _offset;
    [SerializeField] private float _fadeHeight = 6f;

    /// <summary>Radius in world units when the object stands on the ground.</summary>
    public float radius
    {
        get => _radius;
        set => _radius = MathF.Max(0f, value);
    }

    /// <summary>Darkness at the centre, 0 to 1.</summary>
    public float opacity
    {
        get => _opacity;
        set => _opacity = Mathf.Clamp01(value);
    }

    /// <summary>Where the shadow is cast from, relative to the object's position in world axes.</summary>
    public Vector3 offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float fadeHeight
    {
        get => _fadeHeight;
        set => _fadeHeight = MathF.Max(0.01f, value);
    }

    /// <summary>Opacity and radius of the shadow for an object <paramref name="height"/> above the ground.</summary>
    public void Evaluate(float height, out float shadowOpacity, out float shadowRadius)
    {
        var t = Mathf.Clamp01(height / _fadeHeight);
        shadowOpacity = _opacity * (1f - t);
        shadowRadius = _radius * (1f + 0.6f * t);
    }

    internal override void OnEngineActivate() => RenderList.Add(this);

    internal override void OnEngineDeactivate() => RenderList.Remove(this);

    internal override void OnEngineDestroy() => RenderList.Remove(this);
}
