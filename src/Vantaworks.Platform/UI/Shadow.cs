namespace Vantaworks.Platform;

/// <summary>A drop shadow under the image or the text on the same object: soft, or solid with no softness (a button's lip).</summary>
public sealed class Shadow : Behaviour
{
    [SerializeField] private Color _effectColor = new(0f, 0f, 0f, 0.25f);
    [SerializeField] private Vector2 _effectDistance = new(0f, -8f);
    [SerializeField] private float _softness = 10f;

    public Color effectColor
    {
        get => _effectColor;
        set => _effectColor = value;
    }

    /// <summary>Offset of the shadow in canvas units (down is negative y).</summary>
    public Vector2 effectDistance
    {
        get => _effectDistance;
        set => _effectDistance = value;
    }

    /// <summary>Blur of the shadow's edge in canvas units.</summary>
    public float softness
    {
        get => _softness;
        set => _softness = float.IsFinite(value) ? MathF.Max(0f, value) : _softness;
    }

    /// <summary>Offset and colour for a text run's shadow (text shadows are not blurred).</summary>
    internal Color TextColor(float alpha)
    {
        var c = _effectColor;
        c.a *= alpha;
        return c;
    }

    internal void Emit(UIDrawList list, in UIElementFrame frame, Rect rect, float cornerRadius, float alpha)
    {
        var color = _effectColor;
        color.a *= alpha;
        if (color.a <= 0f) return;
        var scale = frame.scale;
        rect.position += _effectDistance;
        ref var c = ref list.Add(UIDrawKind.Quad);
        c.center = frame.ToScreen(rect.center);
        c.size = rect.size * scale;
        c.rotation = frame.rotation;
        c.color = color;
        c.cornerRadius = MathF.Min(cornerRadius * scale, MathF.Min(c.size.X, c.size.Y) * 0.5f);
        c.softness = _softness * scale;
    }
}
