using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Color = Vantaworks.Platform.Color;

namespace Vantaworks.Desktop;

/// <summary>
/// Draws the canvases over the 3D frame: rounded and tinted panels with soft shadows, pictures,
/// pie fills, clipped scroll views and text in a TrueType font found on the system (DejaVu Sans,
/// Liberation Sans or Noto Sans; raylib's own font when none is there). Plug it into the desktop
/// renderer with <see cref="Attach"/>; the font loads on the first frame drawn.
/// </summary>
public sealed class UIRenderer : IDisposable
{
    private static readonly string[] FontFolders = { "/usr/share/fonts", "/usr/local/share/fonts", "/Library/Fonts", "/System/Library/Fonts/Supplemental", @"C:\Windows\Fonts" };

    private static readonly (string regular, string bold)[] FontFiles =
    {
        ("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ("Arial.ttf", "Arial Bold.ttf"),
        ("arial.ttf", "arialbd.ttf"),
    };

    private readonly TextureCache _textures;
    private readonly List<Rectangle> _clips = new(8);
    private readonly Vector2[] _fan = new Vector2[80];
    private UIFont? _regular;
    private UIFont? _bold;
    private bool _loaded;
    private int _height;

    public UIRenderer(TextureCache textures) => _textures = textures;

    /// <summary>Makes <paramref name="renderer"/> draw the interface after its 3D pass, with its textures.</summary>
    public static UIRenderer Attach(DesktopRenderer renderer)
    {
        var ui = new UIRenderer(renderer.textures);
        renderer.drawOverlay = ui.Draw;
        return ui;
    }

    /// <summary>The font file in use (after the first frame), or "raylib default".</summary>
    public string fontSource => _regular?.source ?? "";

    /// <summary>Lays out the canvases and draws them; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        if (!_loaded) Load();
        _height = RL.GetScreenHeight();
        var list = UICanvases.BuildDrawList();
        _clips.Clear();
        for (var i = 0; i < list.count; i++)
        {
            ref readonly var c = ref list[i];
            switch (c.kind)
            {
                case UIDrawKind.Quad:
                    DrawQuad(in c);
                    break;
                case UIDrawKind.Text:
                    DrawText(in c);
                    break;
                case UIDrawKind.PushClip:
                    PushClip(c.clip);
                    break;
                case UIDrawKind.PopClip:
                    PopClip();
                    break;
            }
        }
        if (_clips.Count > 0)
        {
            _clips.Clear();
            RL.EndScissorMode();
        }
    }

    private void Load()
    {
        _loaded = true;
        var codepoints = Codepoints();
        var (regular, bold) = FindFontFiles();
        if (regular is not null) _regular = UIFont.Load(regular, codepoints);
        if (bold is not null && _regular is not null) _bold = UIFont.Load(bold, codepoints);
        if (_regular is null)
        {
            Log.Warning("No TrueType font found for the interface (looked for DejaVu Sans, Liberation Sans, Noto Sans); using raylib's own.");
            _regular = UIFont.Default();
        }
        _bold ??= _regular;
        var r = _regular;
        var b = _bold;
        TextMetrics.SetProvider((cp, isBold) => (isBold ? b : r).Advance(cp), r.lineEms);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>(400);
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7, 0x25B6, 0x25C0 });
        return list.ToArray();
    }

    private static (string? regular, string? bold) FindFontFiles()
    {
        foreach (var (regularName, boldName) in FontFiles)
        {
            var regular = FindFile(regularName);
            if (regular is null) continue;
            var dir = Path.GetDirectoryName(regular)!;
            var bold = File.Exists(Path.Combine(dir, boldName)) ? Path.Combine(dir, boldName) : FindFile(boldName);
            return (regular, bold);
        }
        return (null, null);
    }

    private static string? FindFile(string fileName)
    {
        foreach (var folder in FontFolders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var f in Directory.EnumerateFiles(folder, fileName, SearchOption.AllDirectories)) return f;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder is skipped; others may have the font.
            }
        }
        return null;
    }

    private static RColor ToRaylib(Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    private void DrawQuad(in UIDrawCommand c)
    {
        if (c.size.X <= 0f || c.size.Y <= 0f || c.color.a <= 0f) return;
        var center = new Vector2(c.center.X, _height - c.center.Y);
        var rotated = MathF.Abs(c.rotation) > 0.01f;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(center.X, center.Y, 0f);
            // Counter-clockwise on a screen whose y runs up is clockwise in raylib's, whose y runs down.
            Rlgl.Rotatef(-c.rotation, 0f, 0f, 1f);
            center = Vector2.Zero;
        }
        try
        {
            var rect = new Rectangle(center.X - c.size.X * 0.5f, center.Y - c.size.Y * 0.5f, c.size.X, c.size.Y);
            if (c.softness > 0.5f) DrawSoft(rect, c.cornerRadius, c.softness, c.color);
            else if (c.radialFill < 1f) DrawPie(in c, rect);
            else if (!string.IsNullOrEmpty(c.texture)) DrawTextured(in c, rect);
            else DrawRounded(rect, c.cornerRadius, ToRaylib(c.color));
        }
        finally
        {
            if (rotated) Rlgl.PopMatrix();
        }
    }

    private static void DrawRounded(Rectangle rect, float radius, RColor color)
    {
        var shortSide = MathF.Min(rect.Width, rect.Height);
        if (radius < 0.5f || shortSide <= 1f)
        {
            RL.DrawRectangleRec(rect, color);
            return;
        }
        var roundness = Math.Clamp(radius * 2f / shortSide, 0f, 1f);
        var segments = Math.Clamp((int)(radius * 0.6f), 6, 32);
        RL.DrawRectangleRounded(rect, roundness, segments, color);
    }

    /// <summary>A soft-edged shape: stacked layers growing outwards, each faint, so the edge fades over <paramref name="softness"/> pixels.</summary>
    private static void DrawSoft(Rectangle rect, float radius, float softness, Color color)
    {
        var layers = Math.Clamp((int)(softness / 2f), 3, 10);
        // Each layer's alpha is chosen so the centre, where all layers overlap, reaches the full alpha.
        var layerAlpha = 1f - MathF.Pow(1f - Math.Clamp(color.a, 0f, 0.999f), 1f / layers);
        var c = color;
        c.a = layerAlpha;
        var rc = ToRaylib(c);
        for (var i = 0; i < layers; i++)
        {
            var grow = softness * ((i + 0.5f) / layers - 0.5f);
            var r = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + grow * 2f, rect.Height + grow * 2f);
            if (r.Width <= 0f || r.Height <= 0f) continue;
            DrawRounded(r, MathF.Max(0f, radius + grow), rc);
        }
    }

    private Rectangle SourceRect(in UIDrawCommand c, Texture2D texture)
    {
        var sprite = c.spriteRect;
        if (sprite.width <= 0f || sprite.height <= 0f) sprite = new Rect(0f, 0f, texture.Width, texture.Height);
        var uv = c.uv;
        var x = sprite.x + uv.x * sprite.width;
        var w = uv.width * sprite.width;
        var h = uv.height * sprite.height;
        // Sprites count from the texture's bottom-left; raylib's textures from the top-left.
        var yTop = texture.Height - (sprite.y + (uv.y + uv.height) * sprite.height);
        return new Rectangle(x, yTop, w, h);
    }

    private void DrawTextured(in UIDrawCommand c, Rectangle rect)
    {
        var texture = _textures.Get(c.texture);
        RL.DrawTexturePro(texture, SourceRect(in c, texture), rect, Vector2.Zero, 0f, ToRaylib(c.color));
    }

    /// <summary>A pie of the rectangle, growing from the top (clockwise or not), textured if the quad has a texture.</summary>
    private void DrawPie(in UIDrawCommand c, Rectangle rect)
    {
        var texture = string.IsNullOrEmpty(c.texture) ? _textures.white : _textures.Get(c.texture);
        var src = string.IsNullOrEmpty(c.texture) ? new Rectangle(0f, 0f, texture.Width, texture.Height) : SourceRect(in c, texture);
        var steps = Math.Clamp((int)(64 * c.radialFill) + 2, 3, _fan.Length - 1);
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        var half = new Vector2(rect.Width * 0.5f, rect.Height * 0.5f);
        var sweep = MathF.Tau * Math.Clamp(c.radialFill, 0f, 1f) * (c.clockwise ? 1f : -1f);
        // A fully rounded image (a disc or a pill) fills as an ellipse, a square one out to its corners.
        var round = c.cornerRadius >= MathF.Min(half.X, half.Y) - 0.5f;
        for (var i = 0; i <= steps; i++)
        {
            // Angle 0 points up; on raylib's y-down screen clockwise is the positive direction.
            var a = -MathF.PI * 0.5f + sweep * i / steps;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (round)
            {
                _fan[i] = centre + d * half;
                continue;
            }
            var t = MathF.Min(MathF.Abs(d.X) > 1e-5f ? half.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-5f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
            _fan[i] = centre + d * t;
        }
        var color = ToRaylib(c.color);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < steps; i++)
        {
            var p1 = _fan[i];
            var p2 = _fan[i + 1];
            // Raylib draws triangles wound counter-clockwise on its screen.
            if ((p1.X - centre.X) * (p2.Y - centre.Y) - (p1.Y - centre.Y) * (p2.X - centre.X) > 0f) (p1, p2) = (p2, p1);
            Vertex(centre, rect, src, texture);
            Vertex(p1, rect, src, texture);
            Vertex(p2, rect, src, texture);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Rectangle rect, Rectangle src, Texture2D texture)
    {
        var u = (src.X + (p.X - rect.X) / rect.Width * src.Width) / texture.Width;
        var v = (src.Y + (p.Y - rect.Y) / rect.Height * src.Height) / texture.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in UIDrawCommand c)
    {
        if (c.length <= 0 || c.fontSize <= 0.5f || c.color.a <= 0f) return;
        var face = c.bold ? _bold! : _regular!;
        var size = c.fontSize * face.boxEms;
        var atlas = face.AtlasFor(size);
        var color = ToRaylib(c.color);
        // The line box may be taller than raylib's glyph box: centre the glyphs in it.
        var y = _height - c.position.Y + (TextMetrics.lineHeight - face.boxEms) * 0.5f * c.fontSize;
        var x = c.position.X;
        var text = c.text;
        var end = Math.Min(text.Length, c.start + c.length);
        for (var i = c.start; i < end; i++)
        {
            var cp = TextMetrics.CodepointAt(text, ref i);
            if (cp != ' ' && cp != '\t' && cp != 0xA0) RL.DrawTextCodepoint(atlas, cp, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            x += TextMetrics.Advance(cp == '\t' ? ' ' : cp, c.bold) * c.fontSize;
        }
    }

    private void PushClip(Rect clip)
    {
        var r = new Rectangle(clip.x, _height - clip.yMax, clip.width, clip.height);
        _clips.Add(r);
        Scissor(r);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count == 0) RL.EndScissorMode();
        else Scissor(_clips[^1]);
    }

    private static void Scissor(Rectangle r) =>
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    public void Dispose()
    {
        if (!_loaded) return;
        TextMetrics.SetProvider(null);
        if (!ReferenceEquals(_bold, _regular)) _bold?.Dispose();
        _regular?.Dispose();
        _regular = _bold = null;
        _loaded = false;
    }
}
