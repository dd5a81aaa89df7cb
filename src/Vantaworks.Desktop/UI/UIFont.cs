using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantaworks.Desktop;

/// <summary>
/// One face of the interface font, baked by raylib at a few sizes (each mipmapped and filtered) so
/// that text of any size is drawn from an atlas close to it and stays crisp.
/// </summary>
internal sealed unsafe class UIFont : IDisposable
{
    private static readonly int[] AtlasSizes = { 36, 72, 144 };

    private readonly Font[] _atlases;
    private readonly Dictionary<int, float> _advances = new();
    private readonly bool _owned;

    private UIFont(Font[] atlases, float boxEms, float lineEms, bool owned, string source)
    {
        _atlases = atlases;
        this.boxEms = boxEms;
        this.lineEms = lineEms;
        _owned = owned;
        this.source = source;
        var font = atlases[^1];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            _advances[g.Value] = advance / font.BaseSize * boxEms;
        }
        _advances.TryGetValue('?', out var fallback);
        fallbackAdvance = fallback > 0f ? fallback : 0.55f;
    }

    /// <summary>The file it came from, or "raylib default".</summary>
    public string source { get; }

    /// <summary>Height of raylib's glyph box per em.</summary>
    public float boxEms { get; }

    /// <summary>Line height per em (ascender to descender plus the font's line gap).</summary>
    public float lineEms { get; }

    private float fallbackAdvance { get; }

    /// <summary>Advance of a codepoint in ems.</summary>
    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : fallbackAdvance;

    /// <summary>The atlas to draw glyphs of <paramref name="pixelSize"/> from: the smallest that is at least as big.</summary>
    public Font AtlasFor(float pixelSize)
    {
        for (var i = 0; i < _atlases.Length; i++)
        {
            if (_atlases[i].BaseSize >= pixelSize) return _atlases[i];
        }
        return _atlases[^1];
    }

    public static UIFont? Load(string path, int[] codepoints)
    {
        var metrics = FontMetricsReader.TryRead(path, out var m) ? m : new FontMetricsReader.Metrics(1000, 800, -200, 0);
        var atlases = new Font[AtlasSizes.Length];
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            var font = RL.LoadFontEx(path, AtlasSizes[i], codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0)
            {
                for (var k = 0; k < i; k++) RL.UnloadFont(atlases[k]);
                return null;
            }
            RL.GenTextureMipmaps(ref font.Texture);
            RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            atlases[i] = font;
        }
        return new UIFont(atlases, metrics.boxEms, metrics.lineEms, true, path);
    }

    /// <summary>Raylib's own small font, for machines without a TrueType font.</summary>
    public static UIFont Default()
    {
        var font = RL.GetFontDefault();
        return new UIFont(new[] { font }, 1f, 1.2f, false, "raylib default");
    }

    public void Dispose()
    {
        if (!_owned) return;
        foreach (var f in _atlases)
        {
            if (f.Texture.Id != 0) RL.UnloadFont(f);
        }
    }
}
