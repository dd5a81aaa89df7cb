namespace Vantaworks.Platform;

/// <summary>
/// A picture or a plain, optionally rounded, colour panel over the element's rectangle; it may
/// show only part of itself (horizontal, vertical or pie fill) for bars and cool-downs.
/// </summary>
public sealed class Image : Graphic
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private ImageType _type = ImageType.Simple;
    [SerializeField] private FillMethod _fillMethod = FillMethod.Horizontal;
    [SerializeField] private int _fillOrigin;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private bool _fillClockwise = true;
    [SerializeField] private bool _preserveAspect;
    [SerializeField] private float _cornerRadius;

    /// <summary>The picture; none draws the colour alone.</summary>
    public Sprite? sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public ImageType type
    {
        get => _type;
        set => _type = value;
    }

    public FillMethod fillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>Where a fill starts: 0 left or bottom, 1 right or top.</summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Mathf.Clamp01(value) : _fillAmount;
    }

    public bool fillClockwise
    {
        get => _fillClockwise;
        set => _fillClockwise = value;
    }

    /// <summary>Keeps the picture's shape, fitted inside the rectangle.</summary>
    public bool preserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>Radius of the rounded corners in canvas units; larger than half the short side makes a pill.</summary>
    public float cornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsFinite(value) ? MathF.Max(0f, value) : _cornerRadius;
    }

    internal override void Emit(UIDrawList list, in UIElementFrame frame)
    {
        var color = drawnColor;
        color.a *= frame.alpha;
        if (color.a <= 0f) return;
        var rect = ShownRect(frame.rect);
        var uv = new Rect(0f, 0f, 1f, 1f);
        var radial = 1f;
        if (_type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (_fillMethod == FillMethod.Radial360) radial = _fillAmount;
            else Crop(ref rect, ref uv);
        }
        // Every shadow on the object, in order: a soft drop shadow and a solid lip can go together.
        var components = gameObject._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Shadow shadow && shadow.isActiveAndEnabled) shadow.Emit(list, frame, rect, _cornerRadius, color.a);
        }

        var scale = frame.scale;
        ref var c = ref list.Add(UIDrawKind.Quad);
        c.center = frame.ToScreen(rect.center);
        c.size = rect.size * scale;
        c.rotation = frame.rotation;
        c.color = color;
        c.cornerRadius = MathF.Min(_cornerRadius * scale, MathF.Min(c.size.X, c.size.Y) * 0.5f);
        c.radialFill = radial;
        c.clockwise = _fillClockwise;
        if (_sprite is not null && _sprite)
        {
            c.texture = _sprite.texture;
            c.spriteRect = _sprite.rect;
        }
        c.uv = uv;
    }

    private Rect ShownRect(Rect rect)
    {
        if (!_preserveAspect || _sprite is null || _sprite.rect.width <= 0f || _sprite.rect.height <= 0f || rect.width <= 0f || rect.height <= 0f) return rect;
        var aspect = _sprite.rect.width / _sprite.rect.height;
        var c = rect.center;
        if (rect.width / rect.height > aspect) rect.width = rect.height * aspect;
        else rect.height = rect.width / aspect;
        rect.x = c.X - rect.width * 0.5f;
        rect.y = c.Y - rect.height * 0.5f;
        return rect;
    }

    private void Crop(ref Rect rect, ref Rect uv)
    {
        var f = _fillAmount;
        if (_fillMethod == FillMethod.Horizontal)
        {
            var w = rect.width * f;
            if (_fillOrigin == 1)
            {
                rect.x += rect.width - w;
                uv.x = 1f - f;
            }
            rect.width = w;
            uv.width = f;
        }
        else
        {
            var h = rect.height * f;
            if (_fillOrigin == 1)
            {
                rect.y += rect.height - h;
                uv.y = 1f - f;
            }
            rect.height = h;
            uv.height = f;
        }
    }
}
