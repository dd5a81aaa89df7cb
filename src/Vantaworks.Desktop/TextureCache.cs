using RL = Raylib_cs.Raylib;

namespace Vantaworks.Desktop;

/// <summary>Textures from content by path, loaded on first use; a missing file is reported once and drawn white.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Raylib_cs.Texture2D> _loaded = new(StringComparer.Ordinal);
    private Raylib_cs.Texture2D _white;

    /// <summary>A 1 × 1 white texture, for surfaces without one.</summary>
    public Raylib_cs.Texture2D white => _white;

    internal void Load()
    {
        var image = RL.GenImageColor(1, 1, new Raylib_cs.Color(255, 255, 255, 255));
        _white = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
    }

    /// <summary>The texture at <paramref name="contentPath"/> (inside content, or absolute); white for "".</summary>
    public Raylib_cs.Texture2D Get(string contentPath)
    {
        if (string.IsNullOrEmpty(contentPath)) return _white;
        if (_loaded.TryGetValue(contentPath, out var texture)) return texture;
        var file = Path.IsPathRooted(contentPath) ? contentPath : Path.Combine(Application.contentPath, contentPath);
        if (File.Exists(file))
        {
            texture = RL.LoadTexture(file);
            if (texture.Id != 0)
            {
                RL.GenTextureMipmaps(ref texture);
                RL.SetTextureFilter(texture, Raylib_cs.TextureFilter.Trilinear);
                RL.SetTextureWrap(texture, Raylib_cs.TextureWrap.Repeat);
            }
        }
        if (texture.Id == 0)
        {
            Log.Error($"Texture '{contentPath}' could not be loaded from {file}.");
            texture = _white;
        }
        _loaded[contentPath] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _loaded.Values)
        {
            if (t.Id != 0 && t.Id != _white.Id) RL.UnloadTexture(t);
        }
        _loaded.Clear();
        if (_white.Id != 0) RL.UnloadTexture(_white);
        _white = default;
    }
}
