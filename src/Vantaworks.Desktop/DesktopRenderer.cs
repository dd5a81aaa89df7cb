/*
 * Turns the engine's render lists into raylib draw calls, one window frame per DrawFrame.
 * DrawScene sets up the camera and lighting, then runs the 3D passes in a fixed order: DrawOpaque
 * draws solid meshes and also sorts out the work of the later passes, filling the lists of shadow
 * receivers, see-through items and lines. Those lists and the view position and rotation are
 * per-frame state, valid only after the step that fills them. Two raylib materials are shared by
 * many draws and rewritten before each. Everything must run on the thread that owns the window's
 * graphics context.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using PColor = Vantaworks.Platform.Color;
using Transform = Vantaworks.Platform.Transform;

namespace Vantaworks.Desktop;

/// <summary>
/// Draws a frame: the sky, the render list through the main camera (lit meshes, blob shadows,
/// see-through renderers back to front, lines), the on-screen joysticks, then the overlay (the
/// interface). Our world is left-handed (+Z forward) and raylib's is right-handed: Z is mirrored
/// here, when drawing, and nowhere else.
/// </summary>
public sealed unsafe class DesktopRenderer : IDisposable
{
    /// <summary>
    /// One entry of the see-through pass. The matrix and camera distance are worked out once, when
    /// the item is collected, so sorting does not recompute them.
    /// </summary>
    private struct Item
    {
        public Renderer renderer;
        public Matrix4x4 world;
        public float distance;
    }

    /// <summary>
    /// Lower sortingOrder draws first and so ends up underneath; distance decides only between
    /// equal orders. An item of order 0 at distance 3 is drawn before one of order 1 at distance
    /// 50, although it is nearer.
    /// </summary>
    private sealed class FarFirst : IComparer<Item>
    {
        public static readonly FarFirst instance = new();

        public int Compare(Item a, Item b)
        {
            var order = a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);
            return order != 0 ? order : b.distance.CompareTo(a.distance);
        }
    }

    /// <summary>
    /// Used when the scene has no sun: it points mostly downwards, and is normalised because the
    /// three numbers alone do not have length 1.
    /// </summary>
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.55f));

    private readonly PrimitiveMeshes _meshes = new();
    private readonly LitShader _lit = new();
    /// <summary>
    /// Filled by DrawOpaque and drawn by DrawTransparent in the same frame. Like the lists below,
    /// it is cleared and refilled rather than recreated, which avoids an allocation per frame.
    /// </summary>
    private readonly List<Item> _transparent = new(64);
    /// <summary>
    /// Runs parallel to _receiverTransforms: entry i of both describes the same renderer, so the
    /// two must be added to and cleared together.
    /// </summary>
    private readonly List<Bounds> _receiverBounds = new(128);
    private readonly List<Transform> _receiverTransforms = new(128);
    private readonly List<LineRenderer> _lines = new(16);
    /// <summary>
    /// Carries the lit shader when it is valid and raylib's default shader otherwise. DrawMesh
    /// overwrites its colour and texture for each mesh, so neither survives from one draw to the
    /// next.
    /// </summary>
    private Raylib_cs.Material _litMaterial;
    private Raylib_cs.Material _flatMaterial;
    private Texture2D _blob;
    private bool _loaded;
    /// <summary>
    /// Taken from the camera in DrawScene, in the engine's unmirrored space. Lighting, distance
    /// sorting, billboards and line ribbons read these, so they must be set before any pass runs.
    /// </summary>
    private Vector3 _viewPosition;
    private Quaternion _viewRotation = Quaternion.Identity;
    /// <summary>
    /// Holds at most one path: a second request before the next frame replaces the first.
    /// </summary>
    private string? _pendingScreenshot;
    private bool _lastScreenshotOk;

    /// <summary>Drawn after the 3D pass and the joysticks, in screen space (the interface renderer sets it).</summary>
    public Action? drawOverlay;

    /// <summary>The haptics pulse at the window's edge, drawn over everything.</summary>
    public HapticPulseOverlay hapticPulse { get; } = new();

    /// <summary>The live reload's problem banner and "reloaded" toast, over everything else.</summary>
    public ContentReloadOverlay contentReload { get; } = new();

    /// <summary>The simulated notch: what a notched phone's hardware would cover.</summary>
    public SafeAreaOverlay safeAreaOverlay { get; } = new();

    /// <summary>Draw the floating joysticks while a finger holds them.</summary>
    public bool drawJoysticks = true;

    /// <summary>Textures from content, shared with the overlay.</summary>
    public TextureCache textures { get; } = new();

    /// <summary>Renderers drawn in the last frame.</summary>
    public int drawnCount { get; private set; }

    /// <summary>Loads meshes, shaders and textures; needs an open window.</summary>
    public void Load()
    {
        // Makes repeated calls harmless; DrawFrame relies on the same flag to load on first use.
        if (_loaded) return;
        textures.Load();
        _meshes.Load();
        if (!_lit.Load()) Log.Error("The lit shader did not compile; drawing unlit.");
        _litMaterial = RL.LoadMaterialDefault();
        // Without a valid shader the material keeps the default one, so meshes still appear, only
        // unlit. Later code repeats this check before setting uniforms.
        if (RL.IsShaderValid(_lit.shader)) _litMaterial.Shader = _lit.shader;
        _flatMaterial = RL.LoadMaterialDefault();
        // White in the centre fading to transparent at the rim, so the material's colour alone
        // decides the tint and strength of each shadow.
        var blob = RL.GenImageGradientRadial(128, 128, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _blob = RL.LoadTextureFromImage(blob);
        // The pixels have been uploaded to the texture by now, so the copy in main memory can go.
        RL.UnloadImage(blob);
        // Trilinear filtering blends between mipmap levels, so they have to exist first.
        RL.GenTextureMipmaps(ref _blob);
        RL.SetTextureFilter(_blob, TextureFilter.Trilinear);
        _loaded = true;
    }

    /// <summary>Draws one whole frame to the window.</summary>
    public void DrawFrame()
    {
        if (!_loaded) Load();
        RL.BeginDrawing();
        // The finally pairs EndDrawing with BeginDrawing even when a pass throws. Later draws land
        // over earlier ones, so the order of the calls below is the stacking order on screen.
        try
        {
            DrawScene();
            if (drawJoysticks) DrawJoysticks();
            DrawOverlay();
            hapticPulse.Draw();
            safeAreaOverlay.Draw();
            if (DebugOverlay.visible) DebugShapes.DrawStats();
            contentReload.Draw();
            if (_pendingScreenshot is { } path)
            {
                // Cleared before the capture, so a path that cannot be written is tried once and
                // not again on every frame.
                _pendingScreenshot = null;
                // Batched 2D drawing reaches the screen only when flushed.
                Rlgl.DrawRenderBatchActive();
                // Runs last but before EndDrawing, so the picture includes the overlays drawn
                // above and is read before the buffers are swapped.
                _lastScreenshotOk = Capture(path);
            }
        }
        finally
        {
            RL.EndDrawing();
        }
    }

    /// <summary>Saves the next frame drawn to <paramref name="path"/> as a PNG.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>Draws the scene as it stands (no frame runs) and saves it; false with an error line when it cannot be written.</summary>
    public bool Screenshot(string path)
    {
        // DrawFrame consumes the request and leaves the outcome in _lastScreenshotOk, which is why
        // the three steps must stay in this order.
        RequestScreenshot(path);
        DrawFrame();
        return _lastScreenshotOk;
    }

    /// <summary>
    /// Creates the target folder if needed, then reads the screen back. Path and file access errors
    /// are logged and turned into false, so a bad path does not break the frame; other exceptions
    /// pass through.
    /// </summary>
    private static bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.LoadImageFromScreen();
            var ok = RL.ExportImage(image, full);
            // The image lives in native memory that the garbage collector does not manage, so it
            // is released by hand whether or not the export worked.
            RL.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"The screenshot could not be written to {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private void DrawScene()
    {
        // Reset before the camera check, so a frame without a camera reports 0 rather than the
        // previous count.
        drawnCount = 0;
        var cam = Camera.main ?? FirstCamera();
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        if (cam is null)
        {
            DrawSky(width, height, null);
            return;
        }
        // Each branch clears colour and depth, DrawSky doing so itself; a new branch has to clear
        // as well.
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                DrawSky(width, height, cam);
                break;
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(ToRaylib(cam.backgroundColor));
                break;
            default:
                RL.ClearBackground(ToRaylib(RenderSettings.skyHorizonColor));
                break;
        }

        var camTransform = cam.transform;
        _viewPosition = camTransform.position;
        _viewRotation = camTransform.rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, _viewRotation);
        var up = Vector3.Transform(Vector3.UnitY, _viewRotation);
        // Position, target and up are all mirrored, matching the mirrored geometry. In
        // orthographic mode raylib reads FovY as the full view height, while orthographicSize is
        // half of it: a size of 5 gives 10.
        var camera = new Camera3D
        {
            Position = Mirror(_viewPosition),
            Target = Mirror(_viewPosition + forward),
            Up = Mirror(up),
            FovY = cam.orthographic ? cam.orthographicSize * 2f : cam.fieldOfView,
            Projection = cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        SetLighting(cam);

        // Must come before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        RL.BeginMode3D(camera);
        // DrawOpaque has to be first: it fills the lists that the next three passes use, and the
        // depth that hides shadows, sprites and lines behind solid objects.
        try
        {
            DrawOpaque(cam);
            DrawShadows();
            DrawTransparent();
            DrawLines();
            DrawDebugOverlay();
        }
        finally
        {
            RL.EndMode3D();
        }
    }

    /// <summary>
    /// Fallback when no main camera is set: the first enabled camera in list order, or null, in
    /// which case only the sky is drawn.
    /// </summary>
    private static Camera? FirstCamera()
    {
        var cameras = RenderList.cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].enabled) return cameras[i];
        }
        return null;
    }

    /// <summary>The sky gradient, from its top colour at the top of the window to the horizon colour where the horizon lies.</summary>
    private static void DrawSky(int width, int height, Camera? cam)
    {
        var top = ToRaylib(RenderSettings.skyTopColor);
        var horizon = ToRaylib(RenderSettings.skyHorizonColor);
        // The clear also resets depth: without it last frame's objects hide this frame's.
        RL.ClearBackground(horizon);
        // Stands when there is no camera, when it is orthographic, or when the horizon point is
        // not in front of it. A height of 960 gives 595.
        var split = (int)(height * 0.62f);
        if (cam is not null && !cam.orthographic)
        {
            var t = cam.transform;
            // The view direction with its vertical part removed. A point far along it at the
            // camera's own height lies on the horizon, so projecting that point tells where the
            // horizon falls on screen.
            var flat = Vector3.Transform(Vector3.UnitZ, t.rotation);
            flat.Y = 0f;
            if (flat.LengthSquared() > 1e-6f)
            {
                var p = cam.WorldToViewportPoint(t.position + Vector3.Normalize(flat) * cam.farClipPlane);
                // The viewport's y counts from the bottom and the window's from the top, hence 1 -
                // p.Y: with p.Y = 0.75 and a height of 960 the split is at 240. The clamp keeps at
                // least an eighth of the window for the gradient.
                if (p.Z > 0f) split = Math.Clamp((int)((1f - p.Y) * height), height / 8, height);
            }
            else
            {
                // Looking straight up or down leaves no horizontal direction to normalise, so the
                // gradient shrinks to its smallest size.
                split = height / 8;
            }
        }
        RL.DrawRectangleGradientV(0, 0, width, split, top, horizon);
        if (split < height) RL.DrawRectangle(0, split, width, height - split, horizon);
    }

    /// <summary>
    /// Sends the values that hold for the whole frame; those that vary by material are set in
    /// DrawMesh. Directions and positions are mirrored because the shader works on mirrored
    /// geometry.
    /// </summary>
    private void SetLighting(Camera cam)
    {
        if (!RL.IsShaderValid(_lit.shader)) return;
        var sun = RenderList.sun;
        var direction = sun is not null ? sun.direction : DefaultLightDirection;
        var light = sun is not null ? sun.color * sun.intensity : new PColor(1f, 0.96f, 0.88f);
        var ambient = RenderSettings.ambientIntensity;
        _lit.Set(_lit.lightDir, Mirror(direction));
        _lit.Set(_lit.lightColor, Rgb(light));
        _lit.Set(_lit.ambientSky, Rgb(RenderSettings.ambientSkyColor) * ambient);
        _lit.Set(_lit.ambientGround, Rgb(RenderSettings.ambientGroundColor) * ambient);
        _lit.Set(_lit.viewPos, Mirror(_viewPosition));
        _lit.Set(_lit.fogColor, Rgb(RenderSettings.fogColor));
        // Fog ends no later than the far plane: an end of 300 with a far plane at 200 becomes 200,
        // so objects reach full fog before they are clipped. With fog off, the range is sent as
        // zero.
        _lit.Set(_lit.fogRange, RenderSettings.fog ? new Vector2(RenderSettings.fogStartDistance, MathF.Min(RenderSettings.fogEndDistance, cam.farClipPlane)) : Vector2.Zero);
    }

    /// <summary>
    /// Goes through the render list once, drawing solid meshes at once and setting the rest aside
    /// for later passes. Renderers on layers the camera does not draw are dropped entirely, so they
    /// catch no shadows either.
    /// </summary>
    private void DrawOpaque(Camera cam)
    {
        _transparent.Clear();
        _receiverBounds.Clear();
        _receiverTransforms.Clear();
        _lines.Clear();
        var list = RenderList.renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!cam.Draws(r.gameObject.layer)) continue;
            if (r is LineRenderer line)
            {
                _lines.Add(line);
                continue;
            }
            var world = RenderPose.WorldMatrix(r.transform);
            PrimitiveType mesh;
            switch (r)
            {
                case SkinnedMeshRenderer skinned:
                    // With row vectors the left matrix applies first, so the morph deforms the
                    // mesh in its own space before the object is placed in the world.
                    world = skinned.morph * world;
                    mesh = skinned.mesh;
                    break;
                case MeshRenderer m:
                    mesh = m.mesh;
                    break;
                case SpriteRenderer:
                    // Sprites skip the material check and go to the sorted pass whatever their
                    // material.
                    _transparent.Add(new Item { renderer = r, world = world, distance = Vector3.Distance(world.Translation, _viewPosition) });
                    continue;
                default:
                    continue;
            }
            // Recorded before the transparency check, so a see-through mesh can catch shadows too.
            // Sprites and lines have already left the loop and cannot.
            if (r.receiveShadows)
            {
                _receiverBounds.Add(PrimitiveBounds.Of(mesh).Transformed(world));
                _receiverTransforms.Add(r.transform);
            }
            var material = r.sharedMaterial ?? Platform.Material.defaultMaterial;
            if (material.isTransparent)
            {
                _transparent.Add(new Item { renderer = r, world = world, distance = Vector3.Distance(world.Translation, _viewPosition) });
                continue;
            }
            DrawMesh(mesh, material, material.color, world);
        }
    }

    /// <summary>
    /// Used by both the opaque and the see-through pass. The state it sets on the shared material
    /// is read by the draw call straight away, so all of it must be written before RL.DrawMesh.
    /// </summary>
    private void DrawMesh(PrimitiveType mesh, Platform.Material material, PColor color, Matrix4x4 world)
    {
        var map = &_litMaterial.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRaylib(color);
        map->Texture = textures.Get(material.mainTexture);
        if (RL.IsShaderValid(_lit.shader))
        {
            var offset = material.mainTextureOffset;
            var scale = material.mainTextureScale;
            _lit.Set(_lit.texTransform, new Vector4(offset.X, offset.Y, scale.X, scale.Y));
            _lit.Set(_lit.emission, Rgb(material.emissionColor));
            _lit.Set(_lit.rim, material.rimStrength);
        }
        // A quad has no thickness, so with culling on it would vanish when seen from behind.
        // Culling is switched back on right after, as other meshes expect it.
        var twoSided = mesh == PrimitiveType.Quad;
        if (twoSided) Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(_meshes[mesh], _litMaterial, ToRaylib(world));
        if (twoSided) Rlgl.EnableBackfaceCulling();
        drawnCount++;
    }

    /// <summary>
    /// Lays a soft, flat disc on the ground beneath each caster, using the receivers DrawOpaque
    /// collected. These discs are not counted in drawnCount.
    /// </summary>
    private void DrawShadows()
    {
        var shadows = RenderList.shadows;
        if (shadows.Count == 0) return;
        var strength = RenderList.sun?.shadowStrength ?? 1f;
        var map = &_flatMaterial.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = _blob;
        // Depth is still tested but not written, so overlapping shadows blend and do not cut holes
        // in what is drawn later.
        Rlgl.DisableDepthMask();
        try
        {
            for (var i = 0; i < shadows.Count; i++)
            {
                var s = shadows[i];
                if (!s.enabled) continue;
                var origin = RenderPose.Position(s.transform) + s.offset;
                // No receiver below means no shadow, as over a gap in the floor.
                if (!FindGround(s.transform, origin, out var ground)) continue;
                // Opacity and radius depend on the caster's height above the ground found, so a
                // shadow changes as its object rises.
                s.Evaluate(origin.Y - ground, out var opacity, out var radius);
                opacity *= strength;
                // An opacity of 0.003 times 255 is 0.765, which the cast below turns into alpha 0,
                // so nothing visible is lost by skipping it.
                if (opacity <= 0.003f || radius <= 0f) continue;
                map->Color = new RColor((byte)20, (byte)24, (byte)40, (byte)(Mathf.Clamp01(opacity) * 255f));
                // Doubling turns the radius into a width: 0.5 gives a quad 1 across. The lift of
                // 0.015 keeps the disc from flickering against the surface it lies on.
                var world = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * Matrix4x4.CreateTranslation(origin.X, ground + 0.015f, origin.Z);
                RL.DrawMesh(_meshes.groundQuad, _flatMaterial, ToRaylib(world));
            }
        }
        finally
        {
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>The top of the highest shadow receiver under <paramref name="origin"/> that is not part of the caster.</summary>
    private bool FindGround(Transform caster, Vector3 origin, out float ground)
    {
        // Negative infinity means nothing found yet: any real top beats it, and the return value
        // tests for it.
        ground = float.NegativeInfinity;
        for (var i = 0; i < _receiverBounds.Count; i++)
        {
            var b = _receiverBounds[i];
            var top = b.center.Y + b.extents.Y;
            // Keeps the highest top so far, with 0.05 of slack for a caster sunk slightly into its
            // floor. With the origin at 1, tops of 0, 0.5 and 1.2 yield 0.5.
            if (top > origin.Y + 0.05f || top <= ground) continue;
            // Tests the origin point alone against the box's footprint, so a caster whose centre
            // is past an edge gets no shadow from that receiver.
            if (MathF.Abs(origin.X - b.center.X) > b.extents.X || MathF.Abs(origin.Z - b.center.Z) > b.extents.Z) continue;
            // Otherwise a character's own body parts would count as ground and catch its shadow.
            if (_receiverTransforms[i].IsChildOf(caster)) continue;
            ground = top;
        }
        return ground > float.NegativeInfinity;
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        // Blending depends on what is already on screen, so far items must come first. The sort is
        // not stable: items equal in both order and distance may swap between frames.
        _transparent.Sort(FarFirst.instance);
        Rlgl.DisableDepthMask();
        try
        {
            for (var i = 0; i < _transparent.Count; i++)
            {
                var item = _transparent[i];
                switch (item.renderer)
                {
                    case SpriteRenderer sprite:
                        DrawSprite(sprite, item.world);
                        break;
                    case SkinnedMeshRenderer skinned:
                        DrawMesh(skinned.mesh, skinned.sharedMaterial!, skinned.sharedMaterial!.color, item.world);
                        break;
                    case MeshRenderer m:
                        DrawMesh(m.mesh, m.sharedMaterial!, m.sharedMaterial!.color, item.world);
                        break;
                }
            }
        }
        finally
        {
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>
    /// Builds the sprite's quad by hand: a unit square is sized, flipped and shifted by its pivot,
    /// placed in the world, then sent to rlgl as four vertices with texture coordinates.
    /// </summary>
    private void DrawSprite(SpriteRenderer sprite, Matrix4x4 world)
    {
        var size = sprite.size;
        var pivot = sprite.pivotOffset;
        // The scale applies before the shift, so flipping mirrors the picture but leaves the pivot
        // offset unflipped.
        var local = Matrix4x4.CreateScale(size.X * (sprite.flipX ? -1f : 1f), size.Y * (sprite.flipY ? -1f : 1f), 1f) * Matrix4x4.CreateTranslation(pivot.X, pivot.Y, 0f);
        if (sprite.billboard)
        {
            var scale = sprite.transform.lossyScale;
            // Swaps the object's own rotation for the camera's, keeping its scale and position, so
            // the sprite stays parallel to the screen.
            world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(_viewRotation) * Matrix4x4.CreateTranslation(world.Translation);
        }
        var texturePath = sprite.sprite?.texture ?? "";
        var texture = textures.Get(texturePath);
        // Holds left, top, width and height as fractions of the texture. The whole picture is used
        // when there is no sprite, its rectangle is empty or the texture has no size. In a texture
        // 256 high, a rectangle at y 0 and 64 high starts at 0.75 and spans 0.25.
        var uv = new Vector4(0f, 0f, 1f, 1f);
        var s = sprite.sprite;
        if (s is not null && s.rect.width > 0f && s.rect.height > 0f && texture.Width > 0 && texture.Height > 0)
        {
            // Texture rows run top-down; sprite rectangles count from the bottom.
            uv = new Vector4(s.rect.x / texture.Width, 1f - (s.rect.y + s.rect.height) / texture.Height, s.rect.width / texture.Width, s.rect.height / texture.Height);
        }
        var map = &_flatMaterial.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = texture;
        var tint = sprite.color * (sprite.sharedMaterial?.color ?? PColor.white);
        map->Color = ToRaylib(tint);
        // A flip on one axis reverses the winding of the corners, and a sprite can be seen from
        // behind; culling would hide it in either case.
        Rlgl.DisableBackfaceCulling();
        // The flat shader has no texture transform: draw the picture through rlgl with explicit coordinates.
        var m = local * world;
        // Corners run bottom left, bottom right, top right, top left; the texture coordinates
        // below must follow the same order. Mirroring comes last, after the world transform.
        var c0 = Mirror(Vector3.Transform(new Vector3(-0.5f, -0.5f, 0f), m));
        var c1 = Mirror(Vector3.Transform(new Vector3(0.5f, -0.5f, 0f), m));
        var c2 = Mirror(Vector3.Transform(new Vector3(0.5f, 0.5f, 0f), m));
        var c3 = Mirror(Vector3.Transform(new Vector3(-0.5f, 0.5f, 0f), m));
        var col = ToRaylib(tint);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(uv.X, uv.Y + uv.W);
        Rlgl.Vertex3f(c0.X, c0.Y, c0.Z);
        Rlgl.TexCoord2f(uv.X + uv.Z, uv.Y + uv.W);
        Rlgl.Vertex3f(c1.X, c1.Y, c1.Z);
        Rlgl.TexCoord2f(uv.X + uv.Z, uv.Y);
        Rlgl.Vertex3f(c2.X, c2.Y, c2.Z);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(c3.X, c3.Y, c3.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Rlgl only queues vertices, and they are drawn with the state in force at the flush.
        // Flushing here draws the sprite while culling is still off, and before the next sorted
        // item.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        drawnCount++;
    }

    /// <summary>Designer helpers (lattices, radii) drawn on top while the overlay is switched on (F3).</summary>
    private static void DrawDebugOverlay()
    {
        // Rebuild comes before the lists are read, and the colliders are added after it and before
        // the loops, so that they are drawn in this same frame.
        DebugOverlay.Rebuild();
        if (DebugOverlay.visible) DebugShapes.AddColliders();
        var lines = DebugOverlay.lines;
        var spheres = DebugOverlay.spheres;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            RL.DrawLine3D(Mirror(l.from), Mirror(l.to), ToRaylib(l.color));
        }
        for (var i = 0; i < spheres.Count; i++)
        {
            var s = spheres[i];
            if (s.solid) RL.DrawSphere(Mirror(s.center), s.radius, ToRaylib(s.color));
            else RL.DrawSphereWires(Mirror(s.center), s.radius, 8, 12, ToRaylib(s.color));
        }
    }

    /// <summary>
    /// Draws each line as a ribbon of two triangles per segment, turned towards the camera. Width
    /// and colour run from start to end by segment number, not by length.
    /// </summary>
    private void DrawLines()
    {
        if (_lines.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var n = line.positionCount;
            if (n < 2) continue;
            // A loop needs one more segment to return to its first point, which the modulo below
            // provides: 4 points give 4 segments closed and 3 open.
            var segments = line.loop ? n : n - 1;
            Rlgl.Begin(DrawMode.Triangles);
            for (var k = 0; k < segments; k++)
            {
                var a = line.GetWorldPosition(k);
                var b = line.GetWorldPosition((k + 1) % n);
                // With 4 segments, the one at k = 1 runs from 0.25 to 0.5.
                var ta = (float)k / segments;
                var tb = (float)(k + 1) / segments;
                var wa = Mathf.Lerp(line.startWidth, line.endWidth, ta) * 0.5f;
                var wb = Mathf.Lerp(line.startWidth, line.endWidth, tb) * 0.5f;
                var along = b - a;
                // The cross product is perpendicular to both the segment and the direction to the
                // camera, so widening along it shows the ribbon's flat side to the viewer.
                var side = Vector3.Cross(along, _viewPosition - a);
                // A segment of no length, or one pointing straight at the camera, gives a side
                // near zero that cannot be normalised.
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side);
                var ca = ToRaylib(PColor.Lerp(line.startColor, line.endColor, ta));
                var cb = ToRaylib(PColor.Lerp(line.startColor, line.endColor, tb));
                var p0 = Mirror(a - side * wa);
                var p1 = Mirror(a + side * wa);
                var p2 = Mirror(b + side * wb);
                var p3 = Mirror(b - side * wb);
                Vertex(p0, ca);
                Vertex(p1, ca);
                Vertex(p2, cb);
                Vertex(p0, ca);
                Vertex(p2, cb);
                Vertex(p3, cb);
            }
            Rlgl.End();
            drawnCount++;
        }
        // Draws the queued triangles before culling returns, since their winding is not kept
        // consistent with the view.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        static void Vertex(Vector3 p, RColor c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// <summary>
    /// Stick positions count y from the bottom and 2D drawing counts from the top, so both centres
    /// are flipped. The knob is 0.42 of the stick's radius: 42 pixels for a radius of 100.
    /// </summary>
    private static void DrawJoysticks()
    {
        var sticks = Input.joysticks;
        var height = RL.GetScreenHeight();
        for (var i = 0; i < sticks.Count; i++)
        {
            var j = sticks[i];
            if (!j.isActiveAndEnabled || !j.isPressed) continue;
            var r = j.radiusPixels;
            var c = new Vector2(j.center.X, height - j.center.Y);
            var k = new Vector2(j.knobPosition.X, height - j.knobPosition.Y);
            RL.DrawCircleV(c, r, new RColor(255, 255, 255, 46));
            RL.DrawRing(c, r - 5f, r, 0f, 360f, 64, new RColor(255, 255, 255, 150));
            RL.DrawCircleV(k + new Vector2(0f, 3f), r * 0.42f, new RColor(20, 30, 60, 50));
            RL.DrawCircleV(k, r * 0.42f, new RColor(255, 255, 255, 215));
            RL.DrawRing(k, r * 0.42f - 3f, r * 0.42f, 0f, 360f, 48, new RColor(120, 170, 255, 200));
        }
    }

    /// <summary>
    /// An exception from the overlay is logged and swallowed, so the rest of the frame, including
    /// the reload banner, is still drawn. A lasting failure logs on every frame.
    /// </summary>
    private void DrawOverlay()
    {
        var overlay = drawOverlay;
        if (overlay is null) return;
        try
        {
            overlay();
        }
        catch (Exception e)
        {
            Log.Error($"Drawing the overlay failed: {e}");
        }
    }

    /// <summary>
    /// Works for points and directions alike and is its own inverse: applying it twice gives back
    /// the input.
    /// </summary>
    internal static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Our row-vector world matrix, mirrored in Z on both sides, in raylib's column-vector layout.</summary>
    internal static Matrix4x4 ToRaylib(Matrix4x4 m)
    {
        // Mirroring on both sides flips each element with exactly one index of 3; M33 would flip
        // twice and so stays. The double mirror also keeps triangle winding intact. A translation
        // of (2, 0, 5) becomes (2, 0, -5), moved by the transpose from the fourth row to the
        // fourth column.
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M43 = -m.M43;
        m.M34 = -m.M34;
        return Matrix4x4.Transpose(m);
    }

    internal static RColor ToRaylib(PColor c) => new(To255(c.r), To255(c.g), To255(c.b), To255(c.a));

    /// <summary>
    /// Clamping first keeps the cast in range: 1.2 gives 255, -0.1 gives 0 and 0.5 gives 128.
    /// </summary>
    private static byte To255(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);

    /// <summary>
    /// Drops alpha and does not clamp, so a light brighter than 1 reaches the shader at full
    /// strength.
    /// </summary>
    private static Vector3 Rgb(PColor c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Must run while the window is open, as the textures and meshes belong to its graphics
    /// context. Clearing _loaded makes a second call do nothing.
    /// </summary>
    public void Dispose()
    {
        if (!_loaded) return;
        _meshes.Dispose();
        _lit.Dispose();
        textures.Dispose();
        if (_blob.Id != 0) RL.UnloadTexture(_blob);
        _loaded = false;
    }
}
