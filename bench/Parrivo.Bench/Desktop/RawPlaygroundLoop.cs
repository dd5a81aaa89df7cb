/*
 * Replays a PlaygroundSnapshot with direct raylib calls. The constructor does the work that is the
 * same for each frame: it converts matrices and colours, loads materials, textures and fonts, and
 * sets the scene-wide shader values. DrawFrame then draws meshes, shadows and interface in that
 * order, changing only what differs per item. Since the constructor loads GPU resources, a window
 * must be open before it runs and until Dispose has finished.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantaworks.Desktop;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using PColor = Vantaworks.Platform.Color;

namespace Parrivo.Bench.Desktop;

/// <summary>
/// The baseline: raylib alone drawing what the playground drew in one frame, with the game's own lit
/// shader, meshes, Z mirror and interface font atlases (so the GPU sees the same programs and
/// vertices), plus the blob shadows and the interface's rounded panels, soft shadows and text, with
/// no engine, scene or interface layout behind it.
/// </summary>
internal sealed class RawPlaygroundLoop : IDisposable
{
    // The bench builds without unsafe code, so the albedo colour goes through the material's map pointer.
    private static readonly int MapsOffset = (int)Marshal.OffsetOf<RMaterial>(nameof(RMaterial.Maps));
    /// <summary>
    /// Byte position of the albedo colour within a material's native map array: the maps before it,
    /// plus the colour field's offset inside its own map. SetColor writes there.
    /// </summary>
    private static readonly int AlbedoColorOffset = (int)MaterialMapIndex.Albedo * Marshal.SizeOf<MaterialMap>() + (int)Marshal.OffsetOf<MaterialMap>(nameof(MaterialMap.Color));

    private readonly PlaygroundSnapshot _snap;
    private readonly PrimitiveMeshes _meshes = new();
    private readonly LitShader _shader = new();
    private readonly Matrix4x4[] _worlds;
    private readonly Matrix4x4[] _shadowWorlds;
    private readonly RColor[] _colors;
    private readonly RColor[] _shadowColors;
    private RMaterial _lit;
    private RMaterial _flat;
    /// <summary>
    /// Address of the native map array that _lit points to. Copies of the material struct share
    /// that array, so a colour written through it reaches the material passed to DrawMesh.
    /// </summary>
    private readonly nint _litMaps;
    private readonly nint _flatMaps;
    private readonly Texture2D _blob;
    private readonly UIFont _regular;
    private readonly UIFont _bold;
    private readonly Camera3D _camera;

    /// <summary>
    /// Ambient light and fog come from RenderSettings and not from the snapshot, so construct this
    /// while the scene is loaded and those settings are still the ones the snapshot's frame used.
    /// </summary>
    public RawPlaygroundLoop(PlaygroundSnapshot snap)
    {
        _snap = snap;
        _meshes.Load();
        if (!_shader.Load()) throw new InvalidOperationException("The lit shader did not compile.");

        _worlds = new Matrix4x4[snap.meshes.Count];
        _colors = new RColor[snap.meshes.Count];
        for (var i = 0; i < _worlds.Length; i++)
        {
            _worlds[i] = DesktopRenderer.ToRaylib(snap.meshes[i].world);
            _colors[i] = DesktopRenderer.ToRaylib(snap.meshes[i].color);
        }
        _shadowWorlds = new Matrix4x4[snap.shadows.Count];
        _shadowColors = new RColor[snap.shadows.Count];
        for (var i = 0; i < _shadowWorlds.Length; i++)
        {
            var s = snap.shadows[i];
            // The scale is the diameter, so a radius of 0.6 scales X and Z by 1.2. Scaling comes
            // before the translation, otherwise the position would be scaled too.
            _shadowWorlds[i] = DesktopRenderer.ToRaylib(Matrix4x4.CreateScale(s.radius * 2f, 1f, s.radius * 2f) * Matrix4x4.CreateTranslation(s.position));
            _shadowColors[i] = new RColor((byte)20, (byte)24, (byte)40, (byte)(Math.Clamp(s.opacity, 0f, 1f) * 255f));
        }

        _lit = RL.LoadMaterialDefault();
        _lit.Shader = _shader.shader;
        _litMaps = MapsOf(ref _lit);
        // Keeps raylib's default shader, which multiplies the blob texture by the albedo colour,
        // so shadows are neither lit nor fogged.
        _flat = RL.LoadMaterialDefault();
        _flatMaps = MapsOf(ref _flat);

        _shader.Set(_shader.lightDir, DesktopRenderer.Mirror(snap.lightDirection));
        _shader.Set(_shader.lightColor, Rgb(snap.lightColor));
        _shader.Set(_shader.ambientSky, Rgb(RenderSettings.ambientSkyColor) * RenderSettings.ambientIntensity);
        _shader.Set(_shader.ambientGround, Rgb(RenderSettings.ambientGroundColor) * RenderSettings.ambientIntensity);
        _shader.Set(_shader.viewPos, DesktopRenderer.Mirror(snap.cameraPosition));
        _shader.Set(_shader.fogColor, Rgb(RenderSettings.fogColor));
        // Fog that is off is passed as a zero range. The end is capped at the far plane: an end of
        // 300 with a far plane of 200 becomes 200.
        _shader.Set(_shader.fogRange, RenderSettings.fog ? new Vector2(RenderSettings.fogStartDistance, MathF.Min(RenderSettings.fogEndDistance, snap.far)) : Vector2.Zero);

        // White in the centre and transparent at the rim, so the tint set per shadow decides its
        // colour and strength. The CPU image can go once the texture is uploaded, and the mipmaps
        // must exist for trilinear filtering to use them.
        var image = RL.GenImageGradientRadial(128, 128, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _blob = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.GenTextureMipmaps(ref _blob);
        RL.SetTextureFilter(_blob, TextureFilter.Trilinear);
        RL.SetMaterialTexture(ref _flat, MaterialMapIndex.Albedo, _blob);

        _regular = LoadFont("DejaVuSans.ttf");
        _bold = LoadFont("DejaVuSans-Bold.ttf");

        // The engine looks along +Z. The target is one unit ahead of the eye, and all three
        // vectors are mirrored, as the world matrices are, so that view and scene agree.
        var eye = snap.cameraPosition;
        var forward = Vector3.Transform(Vector3.UnitZ, snap.cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, snap.cameraRotation);
        _camera = new Camera3D
        {
            Position = DesktopRenderer.Mirror(eye),
            Target = DesktopRenderer.Mirror(eye + forward),
            Up = DesktopRenderer.Mirror(up),
            FovY = snap.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// Gives the benchmark a method without parameters that it can pass as an Action.
    /// </summary>
    public void DrawFrame() => DrawFrame(null);

    /// <summary>Draws the frame; with <paramref name="capture"/> also saves it there as a PNG, to compare with the game's.</summary>
    public void DrawFrame(string? capture)
    {
        RL.BeginDrawing();
        RL.ClearBackground(DesktopRenderer.ToRaylib(_snap.clearColor));
        // Must come before BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(_snap.near, _snap.far);
        RL.BeginMode3D(_camera);
        var meshes = _snap.meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            // Colour, texture transform, emission and rim persist between draws, so all four are
            // set for each mesh; one left out would carry over from the mesh before.
            SetColor(_litMaps, _colors[i]);
            _shader.Set(_shader.texTransform, m.texTransform);
            _shader.Set(_shader.emission, Rgb(m.emission));
            _shader.Set(_shader.rim, m.rim);
            if (m.twoSided) Rlgl.DisableBackfaceCulling();
            RL.DrawMesh(_meshes[m.mesh], _lit, _worlds[i]);
            if (m.twoSided) Rlgl.EnableBackfaceCulling();
        }
        // Shadows are still tested against the depth of the meshes but write none, so overlapping
        // blobs blend instead of hiding each other. Depth writing has to be back on before the
        // next frame, because clearing the depth buffer depends on it.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _shadowWorlds.Length; i++)
        {
            SetColor(_flatMaps, _shadowColors[i]);
            RL.DrawMesh(_meshes.groundQuad, _flat, _shadowWorlds[i]);
        }
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
        DrawInterface();
        if (capture is not null)
        {
            // Interface shapes and text wait in raylib's batch, so they must be flushed or the
            // screenshot would miss them. The read comes before EndDrawing swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            RL.ExportImage(image, capture);
            RL.UnloadImage(image);
        }
        RL.EndDrawing();
    }

    private void DrawInterface()
    {
        // Interface Y runs upwards from the bottom and raylib's downwards from the top: at a
        // height of 1024, a quad centred at 100 and 40 high has its top edge at 904.
        var height = RL.GetScreenHeight();
        var ui = _snap.ui;
        for (var i = 0; i < ui.Count; i++)
        {
            var c = ui[i];
            switch (c.kind)
            {
                case UIDrawKind.Quad:
                {
                    if (c.size.X <= 0f || c.size.Y <= 0f || c.color.a <= 0f) break;
                    var rect = new Rectangle(c.center.X - c.size.X * 0.5f, height - c.center.Y - c.size.Y * 0.5f, c.size.X, c.size.Y);
                    if (c.softness > 0.5f) Soft(rect, c.cornerRadius, c.softness, c.color);
                    else Rounded(rect, c.cornerRadius, DesktopRenderer.ToRaylib(c.color));
                    break;
                }
                case UIDrawKind.Text:
                {
                    if (c.length <= 0 || c.fontSize <= 0.5f || c.color.a <= 0f) break;
                    var face = c.bold ? _bold : _regular;
                    var size = c.fontSize * face.boxEms;
                    var atlas = face.AtlasFor(size);
                    var color = DesktopRenderer.ToRaylib(c.color);
                    var x = c.position.X;
                    // Centres the font's box in the line: a line height 0.2 em larger than the box
                    // moves text of size 20 down by 2 pixels.
                    var y = height - c.position.Y + (TextMetrics.lineHeight - face.boxEms) * 0.5f * c.fontSize;
                    // A range reaching past the text is cut off: start 2 and length 10 in a text
                    // of 5 characters ends at 5.
                    var end = Math.Min(c.text.Length, c.start + c.length);
                    for (var k = c.start; k < end; k++)
                    {
                        int cp = c.text[k];
                        // Only the drawn position is rounded to whole pixels; x keeps its
                        // fraction, so rounding errors do not add up along the line. Spaces just
                        // advance.
                        if (cp != ' ') RL.DrawTextCodepoint(atlas, cp, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
                        x += face.Advance(cp) * c.fontSize;
                    }
                    break;
                }
            }
        }
    }

    private static void Rounded(Rectangle rect, float radius, RColor color)
    {
        var shortSide = MathF.Min(rect.Width, rect.Height);
        if (radius < 0.5f || shortSide <= 1f)
        {
            RL.DrawRectangleRec(rect, color);
            return;
        }
        // raylib takes roundness as a share of half the short side: radius 10 on a 100 by 40 panel
        // gives 0.5, and radius 30 is clamped to 1. Segments grow with the radius, from 6 to 32.
        RL.DrawRectangleRounded(rect, Math.Clamp(radius * 2f / shortSide, 0f, 1f), Math.Clamp((int)(radius * 0.6f), 6, 32), color);
    }

    private static void Soft(Rectangle rect, float radius, float softness, PColor color)
    {
        var layers = Math.Clamp((int)(softness / 2f), 3, 10);
        var c = color;
        // Each layer gets the alpha that adds up to the wanted one where all overlap: softness 12
        // gives 6 layers, and for a total of 0.5 each has about 0.11. The cap at 0.999 keeps an
        // opaque colour from making each layer opaque, which would lose the soft edge.
        c.a = 1f - MathF.Pow(1f - Math.Clamp(color.a, 0f, 0.999f), 1f / layers);
        var rc = DesktopRenderer.ToRaylib(c);
        for (var i = 0; i < layers; i++)
        {
            // Runs from shrunken to grown: for softness 12, from -5 to +5. A rectangle 8 wide
            // would shrink to -2, and such layers are skipped.
            var grow = softness * ((i + 0.5f) / layers - 0.5f);
            var r = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + grow * 2f, rect.Height + grow * 2f);
            if (r.Width > 0f && r.Height > 0f) Rounded(r, MathF.Max(0f, radius + grow), rc);
        }
    }

    /// <summary>
    /// Searches the system font folder and falls back to UIFont.Default() when the folder or file
    /// is missing or the load returns null. The 95 codepoints are printable ASCII, 32 to 126.
    /// </summary>
    private static UIFont LoadFont(string file)
    {
        var path = Directory.Exists("/usr/share/fonts") ? Directory.EnumerateFiles("/usr/share/fonts", file, SearchOption.AllDirectories).FirstOrDefault() : null;
        if (path is null) return UIFont.Default();
        var codepoints = new int[95];
        for (var i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        return UIFont.Load(path, codepoints) ?? UIFont.Default();
    }

    /// <summary>
    /// Reads the pointer stored MapsOffset bytes into the struct, viewing the material as raw bytes
    /// because the unsafe field access is not available here.
    /// </summary>
    private static nint MapsOf(ref RMaterial material) =>
        Unsafe.As<byte, nint>(ref Unsafe.AddByteOffset(ref Unsafe.As<RMaterial, byte>(ref material), MapsOffset));

    /// <summary>
    /// Reinterprets the four colour bytes as one int, so a single write stores them in their
    /// original order.
    /// </summary>
    private static void SetColor(nint maps, RColor color) => Marshal.WriteInt32(maps, AlbedoColorOffset, Unsafe.As<RColor, int>(ref color));

    private static Vector3 Rgb(PColor c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Call this before the window closes, since it releases GPU objects.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
        RL.UnloadTexture(_blob);
        _regular.Dispose();
        _bold.Dispose();
    }
}
