namespace Vantaworks.Platform;

/// <summary>
/// A picture: a texture from content (by path) or a plain colour when it has none, with the part of
/// the texture it uses, a pivot and how many of its pixels make one world unit.
/// </summary>
public sealed class Sprite : DataAsset
{
    [SerializeField] private string _texture = "";
    [SerializeField] private Rect _rect;
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private float _pixelsPerUnit = 100f;
    [SerializeField] private Vector4 _border;

    /// <summary>Content path of the texture ("" for a plain white picture).</summary>
    public string texture
    {
        get => _texture;
        set => _texture = value ?? "";
    }

    /// <summary>The part of the texture in pixels; zero size means the whole texture.</summary>
    public Rect rect
    {
        get => _rect;
        set => _rect = value;
    }

    /// <summary>Pivot as a fraction of the picture, from its bottom-left corner.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    public float pixelsPerUnit
    {
        get => _pixelsPerUnit;
        set => _pixelsPerUnit = value > 0f ? value : 100f;
    }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border
    {
        get => _border;
        set => _border = value;
    }

    public static Sprite Create(string name, string texture, Rect rect = default, Vector2? pivot = null, float pixelsPerUnit = 100f) =>
        new() { name = name, texture = texture, rect = rect, pivot = pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit = pixelsPerUnit };
}
