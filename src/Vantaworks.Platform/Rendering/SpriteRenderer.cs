namespace Vantaworks.Platform;

/// <summary>
/// Draws a picture on a quad in the object's XY plane, facing −Z, sized by the picture's pixels per
/// unit (1 × 1 without a picture). Its colour is its own, multiplied with the material's.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private Color _color = Color.white;
    [SerializeField] private bool _flipX;
    [SerializeField] private bool _flipY;
    [SerializeField] private bool _billboard;

    public Sprite? sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public override Color color
    {
        get => _color;
        set => _color = value;
    }

    public bool flipX
    {
        get => _flipX;
        set => _flipX = value;
    }

    public bool flipY
    {
        get => _flipY;
        set => _flipY = value;
    }

    /// <summary>Always turned towards the camera instead of along the object's axes.</summary>
    public bool billboard
    {
        get => _billboard;
        set => _billboard = value;
    }

    /// <summary>World-unit size of the picture before the transform's scale.</summary>
    public Vector2 size
    {
        get
        {
            var s = _sprite;
            if (s is null || s.rect.width <= 0f || s.rect.height <= 0f) return Vector2.One;
            return new Vector2(s.rect.width, s.rect.height) / s.pixelsPerUnit;
        }
    }

    /// <summary>Offset of the quad's centre from the object's origin, from the picture's pivot.</summary>
    public Vector2 pivotOffset
    {
        get
        {
            var pivot = _sprite?.pivot ?? new Vector2(0.5f, 0.5f);
            return (new Vector2(0.5f, 0.5f) - pivot) * size;
        }
    }

    public override Bounds localBounds
    {
        get
        {
            var s = size;
            var o = pivotOffset;
            return new Bounds(new Vector3(o.X, o.Y, 0f), new Vector3(s.X, s.Y, 0f));
        }
    }
}
