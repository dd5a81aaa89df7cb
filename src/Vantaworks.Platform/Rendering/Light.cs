namespace Vantaworks.Platform;

/// <summary>A light. The renderer lights the scene with the first live, enabled directional one, shining along the object's forward axis.</summary>
public sealed class Light : Behaviour
{
    [SerializeField] private LightType _type = LightType.Directional;
    [SerializeField] private Color _color = new(1f, 0.96f, 0.88f);
    [SerializeField] private float _intensity = 1f;
    [SerializeField] private float _shadowStrength = 1f;

    public LightType type
    {
        get => _type;
        set => _type = value;
    }

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    public float intensity
    {
        get => _intensity;
        set => _intensity = MathF.Max(0f, value);
    }

    /// <summary>Scales the darkness of blob shadows, 0 to 1.</summary>
    public float shadowStrength
    {
        get => _shadowStrength;
        set => _shadowStrength = Mathf.Clamp01(value);
    }

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 direction => transform.forward;

    internal override void OnEngineActivate() => RenderList.Add(this);

    internal override void OnEngineDeactivate() => RenderList.Remove(this);

    internal override void OnEngineDestroy() => RenderList.Remove(this);
}
