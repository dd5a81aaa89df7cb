using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using PColor = Vantaworks.Platform.Color;

namespace Parrivo.Bench.Desktop;

/// <summary>
/// The baseline: raylib alone drawing what the playground drew in one frame (same meshes at the same
/// tessellation, the same kind of lit shader, the blob shadows, the interface's rounded panels, soft
/// shadows and text), with no engine, scene or interface layout behind it.
/// </summary>
internal sealed class RawPlaygroundLoop : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same lighting terms as the game's: wrapped sun, hemisphere ambient, rim, emission, shoulder, fog.
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float rim;
        uniform vec4 texTransform;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * texTransform.zw + texTransform.xy) * tint;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -normalize(lightDir);
            float wrap = clamp(dot(n, l) * 0.6 + 0.4, 0.0, 1.0);
            vec3 ambient = mix(ambientGround, ambientSky, clamp(n.y * 0.5 + 0.5, 0.0, 1.0));
            vec3 v = normalize(viewPos - fragPosition);
            float edge = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * rim;
            vec3 color = base.rgb * (ambient + lightColor * wrap * wrap) + edge * 0.28 * (lightColor * 0.5 + 0.5) + emission;
            color = color / (1.0 + max(color - 0.85, 0.0) * 0.9);
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((length(viewPos - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f * f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    private const string BlobSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * tint; }
        """;

    private const string BlobVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main() { fragTexCoord = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private readonly PlaygroundSnapshot _snap;
    private readonly Mesh[] _meshes = new Mesh[7];
    private readonly Matrix4x4[] _local = new Matrix4x4[7];
    private readonly Matrix4x4[] _worlds;
    private readonly Mesh _ground;
    private readonly Shader _shader;
    private readonly Shader _blobShader;
    private readonly int _tint, _blobTint;
    private RMaterial _lit;
    private RMaterial _flat;
    private readonly Texture2D _blob;
    private readonly Font _regular;
    private readonly Font _bold;
    private readonly int _emission, _rim, _texTransform;
    private readonly Camera3D _camera;
    private readonly Vector3 _eye;

    public RawPlaygroundLoop(PlaygroundSnapshot snap)
    {
        _snap = snap;
        _meshes[(int)PrimitiveType.Cube] = RL.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)PrimitiveType.Sphere] = RL.GenMeshSphere(0.5f, 24, 32);
        // A capsule's worth of triangles: a sphere of as many rings, stretched to its height.
        _meshes[(int)PrimitiveType.Capsule] = RL.GenMeshSphere(0.5f, 25, 32);
        _meshes[(int)PrimitiveType.Cylinder] = RL.GenMeshCylinder(0.5f, 2f, 32);
        _meshes[(int)PrimitiveType.Cone] = RL.GenMeshCone(0.5f, 1f, 32);
        _meshes[(int)PrimitiveType.Plane] = RL.GenMeshPlane(10f, 10f, 10, 10);
        _meshes[(int)PrimitiveType.Quad] = RL.GenMeshPlane(1f, 1f, 1, 1);
        for (var i = 0; i < _local.Length; i++) _local[i] = Matrix4x4.Identity;
        _local[(int)PrimitiveType.Capsule] = Matrix4x4.CreateScale(1f, 2f, 1f);
        _local[(int)PrimitiveType.Cylinder] = Matrix4x4.CreateTranslation(0f, -1f, 0f);
        _local[(int)PrimitiveType.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        _local[(int)PrimitiveType.Quad] = Matrix4x4.CreateRotationX(-MathF.PI / 2f);
        _ground = RL.GenMeshPlane(1f, 1f, 1, 1);

        _worlds = new Matrix4x4[snap.meshes.Count];
        for (var i = 0; i < _worlds.Length; i++)
        {
            var m = snap.meshes[i];
            _worlds[i] = ToRaylib(_local[(int)m.mesh] * m.world);
        }

        _shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        _lit = RL.LoadMaterialDefault();
        _lit.Shader = _shader;
        _blobShader = RL.LoadShaderFromMemory(BlobVertexSource, BlobSource);
        _flat = RL.LoadMaterialDefault();
        _flat.Shader = _blobShader;
        _tint = RL.GetShaderLocation(_shader, "tint");
        _blobTint = RL.GetShaderLocation(_blobShader, "tint");
        _emission = RL.GetShaderLocation(_shader, "emission");
        _rim = RL.GetShaderLocation(_shader, "rim");
        _texTransform = RL.GetShaderLocation(_shader, "texTransform");
        Set("lightDir", Mirror(snap.lightDirection));
        Set("lightColor", Rgb(snap.lightColor));
        Set("ambientSky", Rgb(RenderSettings.ambientSkyColor) * RenderSettings.ambientIntensity);
        Set("ambientGround", Rgb(RenderSettings.ambientGroundColor) * RenderSettings.ambientIntensity);
        Set("viewPos", Mirror(snap.cameraPosition));
        Set("fogColor", Rgb(RenderSettings.fogColor));
        RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "fogRange"), RenderSettings.fog ? new Vector2(RenderSettings.fogStartDistance, MathF.Min(RenderSettings.fogEndDistance, snap.far)) : Vector2.Zero, ShaderUniformDataType.Vec2);

        var image = RL.GenImageGradientRadial(128, 128, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _blob = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.GenTextureMipmaps(ref _blob);
        RL.SetTextureFilter(_blob, TextureFilter.Trilinear);
        RL.SetMaterialTexture(ref _flat, MaterialMapIndex.Albedo, _blob);

        _regular = LoadFont("DejaVuSans.ttf");
        _bold = LoadFont("DejaVuSans-Bold.ttf");

        _eye = snap.cameraPosition;
        var forward = Vector3.Transform(Vector3.UnitZ, snap.cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, snap.cameraRotation);
        _camera = new Camera3D { Position = Mirror(_eye), Target = Mirror(_eye + forward), Up = Mirror(up), FovY = snap.fieldOfView, Projection = CameraProjection.Perspective };
    }

    public void DrawFrame() => DrawFrame(null);

    /// <summary>Draws the frame; with <paramref name="capture"/> also saves it there as a PNG, to compare with the game's.</summary>
    public void DrawFrame(string? capture)
    {
        RL.BeginDrawing();
        RL.ClearBackground(ToRaylib(_snap.clearColor));
        Rlgl.SetClipPlanes(_snap.near, _snap.far);
        RL.BeginMode3D(_camera);
        var meshes = _snap.meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            RL.SetShaderValue(_shader, _tint, Rgba(m.color), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(_shader, _texTransform, new Vector4(0f, 0f, 1f, 1f), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(_shader, _emission, Rgb(m.emission), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader, _rim, m.rim, ShaderUniformDataType.Float);
            RL.DrawMesh(_meshes[(int)m.mesh], _lit, _worlds[i]);
        }
        Rlgl.DisableDepthMask();
        var shadows = _snap.shadows;
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            RL.SetShaderValue(_blobShader, _blobTint, new Vector4(20f / 255f, 24f / 255f, 40f / 255f, Math.Clamp(s.opacity, 0f, 1f)), ShaderUniformDataType.Vec4);
            var world = Matrix4x4.CreateScale(s.radius * 2f, 1f, s.radius * 2f) * Matrix4x4.CreateTranslation(s.position);
            RL.DrawMesh(_ground, _flat, ToRaylib(world));
        }
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
        DrawInterface();
        if (capture is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            RL.ExportImage(image, capture);
            RL.UnloadImage(image);
        }
        RL.EndDrawing();
    }

    private void DrawInterface()
    {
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
                    else Rounded(rect, c.cornerRadius, ToRaylib(c.color));
                    break;
                }
                case UIDrawKind.Text:
                {
                    var font = c.bold ? _bold : _regular;
                    var color = ToRaylib(c.color);
                    var x = c.position.X;
                    var y = height - c.position.Y;
                    var end = Math.Min(c.text.Length, c.start + c.length);
                    for (var k = c.start; k < end; k++)
                    {
                        int cp = c.text[k];
                        if (cp != ' ') RL.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(y)), c.fontSize, color);
                        x += RL.GetGlyphInfo(font, cp).AdvanceX * c.fontSize / font.BaseSize;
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
        RL.DrawRectangleRounded(rect, Math.Clamp(radius * 2f / shortSide, 0f, 1f), Math.Clamp((int)(radius * 0.6f), 6, 32), color);
    }

    private static void Soft(Rectangle rect, float radius, float softness, PColor color)
    {
        var layers = Math.Clamp((int)(softness / 2f), 3, 10);
        var c = color;
        c.a = 1f - MathF.Pow(1f - Math.Clamp(color.a, 0f, 0.999f), 1f / layers);
        var rc = ToRaylib(c);
        for (var i = 0; i < layers; i++)
        {
            var grow = softness * ((i + 0.5f) / layers - 0.5f);
            var r = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + grow * 2f, rect.Height + grow * 2f);
            if (r.Width > 0f && r.Height > 0f) Rounded(r, MathF.Max(0f, radius + grow), rc);
        }
    }

    private static Font LoadFont(string file)
    {
        var path = Directory.Exists("/usr/share/fonts") ? Directory.EnumerateFiles("/usr/share/fonts", file, SearchOption.AllDirectories).FirstOrDefault() : null;
        if (path is null) return RL.GetFontDefault();
        var codepoints = new int[95];
        for (var i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        var font = RL.LoadFontEx(path, 64, codepoints, codepoints.Length);
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private void Set(string name, Vector3 value) => RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec3);

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Vector3 Rgb(PColor c) => new(c.r, c.g, c.b);

    private static Vector4 Rgba(PColor c) => new(c.r, c.g, c.b, c.a);

    private static RColor ToRaylib(PColor c) => new((byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    // Our left-handed row-vector matrix, mirrored in Z on both sides, in raylib's column-vector layout.
    private static Matrix4x4 ToRaylib(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M43 = -m.M43;
        m.M34 = -m.M34;
        return Matrix4x4.Transpose(m);
    }

    public void Dispose()
    {
        foreach (var m in _meshes) RL.UnloadMesh(m);
        RL.UnloadMesh(_ground);
        RL.UnloadShader(_shader);
        RL.UnloadShader(_blobShader);
        RL.UnloadTexture(_blob);
        if (_regular.Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(_regular);
        if (_bold.Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(_bold);
    }
}
