namespace Vantaworks.Platform;

/// <summary>
/// How a surface looks: a colour, an optional texture from content, texture offsets and tiling per
/// property name ("_MainTex" is the main texture), an emission colour and how strongly the rim lights it.
/// A colour with alpha below 1 is drawn see-through.
/// </summary>
public sealed class Material : DataAsset, IColorTweenTarget
{
    public const string mainTextureName = "_MainTex";

    private static Material? _default;

    [SerializeField] private Color _color = Color.white;
    [SerializeField] private Color _emission = Color.black;
    [SerializeField] private float _rim = 1f;
    [SerializeField] private List<TextureOffset> _textures = new();

    public Material()
    {
    }

    public Material(string name)
    {
        this.name = name;
    }

    public Material(Color color, string name = "Material")
    {
        this.name = name;
        _color = color;
    }

    /// <summary>Copies every setting of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        CopyPropertiesFrom(source);
    }

    /// <summary>The white material renderers without one are drawn with.</summary>
    public static Material defaultMaterial => _default ??= new Material(new Color(0.9f, 0.9f, 0.9f), "Default");

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color emissionColor
    {
        get => _emission;
        set => _emission = value;
    }

    /// <summary>Strength of the soft edge light, 0 to switch it off.</summary>
    public float rimStrength
    {
        get => _rim;
        set => _rim = MathF.Max(0f, value);
    }

    /// <summary>Content path of the main texture, "" for none.</summary>
    public string mainTexture
    {
        get => GetTexture(mainTextureName);
        set => SetTexture(mainTextureName, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(mainTextureName);
        set => SetTextureOffset(mainTextureName, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(mainTextureName);
        set => SetTextureScale(mainTextureName, value);
    }

    /// <summary>The texture properties this material has settings for.</summary>
    public IReadOnlyList<TextureOffset> textureProperties => _textures;

    public bool isTransparent => _color.a < 0.999f;

    public bool HasProperty(string propertyName) => Find(propertyName) is not null || propertyName is "_Color" or mainTextureName;

    public string GetTexture(string propertyName) => Find(propertyName)?.texture ?? "";

    public void SetTexture(string propertyName, string? texturePath)
    {
        if (!CheckName(propertyName)) return;
        GetOrAdd(propertyName).texture = texturePath ?? "";
    }

    /// <summary>The offset of a texture property; zero for a property that was never set.</summary>
    public Vector2 GetTextureOffset(string propertyName) => Find(propertyName)?.offset ?? Vector2.Zero;

    public void SetTextureOffset(string propertyName, Vector2 offset)
    {
        if (!CheckName(propertyName)) return;
        GetOrAdd(propertyName).offset = offset;
    }

    public Vector2 GetTextureScale(string propertyName) => Find(propertyName)?.scale ?? Vector2.One;

    public void SetTextureScale(string propertyName, Vector2 scale)
    {
        if (!CheckName(propertyName)) return;
        GetOrAdd(propertyName).scale = scale;
    }

    public void CopyPropertiesFrom(Material source)
    {
        _color = source._color;
        _emission = source._emission;
        _rim = source._rim;
        _textures = new List<TextureOffset>(source._textures.Count);
        foreach (var t in source._textures) _textures.Add(new TextureOffset { name = t.name, texture = t.texture, offset = t.offset, scale = t.scale });
    }

    /// <summary>Takes <paramref name="source"/>'s values into this material, in place when it has as many texture entries.</summary>
    internal void CopyValuesFrom(Material source)
    {
        if (_textures.Count != source._textures.Count)
        {
            CopyPropertiesFrom(source);
            return;
        }
        _color = source._color;
        _emission = source._emission;
        _rim = source._rim;
        for (var i = 0; i < _textures.Count; i++)
        {
            var t = _textures[i];
            var s = source._textures[i];
            t.name = s.name;
            t.texture = s.texture;
            t.offset = s.offset;
            t.scale = s.scale;
        }
    }

    /// <summary>A copy owned by one renderer.</summary>
    internal Material CreateInstance() => new(this) { name = name.EndsWith(" (Instance)", StringComparison.Ordinal) ? name : name + " (Instance)" };

    private TextureOffset? Find(string propertyName)
    {
        var list = _textures;
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].name, propertyName, StringComparison.Ordinal)) return list[i];
        }
        return null;
    }

    private TextureOffset GetOrAdd(string propertyName)
    {
        var found = Find(propertyName);
        if (found is not null) return found;
        found = new TextureOffset { name = propertyName };
        _textures.Add(found);
        return found;
    }

    private bool CheckName(string propertyName)
    {
        if (!string.IsNullOrEmpty(propertyName)) return true;
        Log.Error($"Material '{name}': a texture property needs a name.");
        return false;
    }
}
