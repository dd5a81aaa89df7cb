/*
 * Lights every surface with one GLSL program and hands the renderer the means to feed it. Load
 * compiles the two sources and looks up a location for each scene and material uniform; callers
 * then pass one of those locations with a value to the Set overload of the matching type. Load
 * needs an open window, since raylib compiles on its OpenGL context, and has to succeed before Set
 * is of use.
 */
using RL = Raylib_cs.Raylib;

namespace Vantaworks.Desktop;

/// <summary>
/// The scene's lighting: one directional light with a wrapped, soft falloff, ambient blended from
/// ground to sky by the surface's facing, a soft rim on edges that turn away from the camera,
/// emission, texture offset and tiling, and distance fog.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute and matrix names are the ones raylib looks up by itself and fills on each mesh
    /// draw, so renaming one here unbinds it. The normal is multiplied with w = 0 to leave
    /// translation out of it.
    /// </summary>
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

    /// <summary>
    /// Wrapped light reaches past the terminator: a surface side-on to the light has dot 0, wrap
    /// 0.4 and diffuse 0.16, and reaches black only near dot -0.67. The shoulder leaves channels up
    /// to 0.85 alone and turns 2.0 into about 0.98. Fog is squared, so halfway through its range it
    /// covers 25%.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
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
            vec4 base = texture(texture0, fragTexCoord * texTransform.zw + texTransform.xy) * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -normalize(lightDir);
            float wrap = clamp(dot(n, l) * 0.6 + 0.4, 0.0, 1.0);
            float diffuse = wrap * wrap;
            vec3 ambient = mix(ambientGround, ambientSky, clamp(n.y * 0.5 + 0.5, 0.0, 1.0));
            vec3 v = normalize(viewPos - fragPosition);
            float edge = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * rim;
            vec3 color = base.rgb * (ambient + lightColor * diffuse) + edge * 0.28 * (lightColor * 0.5 + 0.5) + emission;
            // A soft shoulder keeps bright, saturated colours from clipping flat.
            color = color / (1.0 + max(color - 0.85, 0.0) * 0.9);
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((length(viewPos - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f * f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    public Raylib_cs.Shader shader;
    /// <summary>
    /// These integers are uniform locations, not values. The light's value is the direction it
    /// travels in; the shader negates it, and it must not be zero because it is normalised.
    /// </summary>
    public int lightDir;
    public int lightColor;
    public int ambientSky;
    public int ambientGround;
    public int viewPos;
    public int emission;
    public int rim;
    /// <summary>
    /// Takes offset in xy and tiling in zw, so an untouched texture needs (0, 0, 1, 1).
    /// </summary>
    public int texTransform;
    public int fogColor;
    /// <summary>
    /// Start and end distance from the camera; an end not beyond the start switches fog off.
    /// </summary>
    public int fogRange;

    public bool Load()
    {
        shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(shader)) return false;
        // Each string must match a uniform in FragmentSource. A name that is not found yields -1,
        // and setting that location has no effect.
        lightDir = RL.GetShaderLocation(shader, "lightDir");
        lightColor = RL.GetShaderLocation(shader, "lightColor");
        ambientSky = RL.GetShaderLocation(shader, "ambientSky");
        ambientGround = RL.GetShaderLocation(shader, "ambientGround");
        viewPos = RL.GetShaderLocation(shader, "viewPos");
        emission = RL.GetShaderLocation(shader, "emission");
        rim = RL.GetShaderLocation(shader, "rim");
        texTransform = RL.GetShaderLocation(shader, "texTransform");
        fogColor = RL.GetShaderLocation(shader, "fogColor");
        fogRange = RL.GetShaderLocation(shader, "fogRange");
        return true;
    }

    /// <summary>
    /// The overload chosen fixes the uniform type sent, so the argument must match the GLSL
    /// declaration: vec3 here, vec2 for fogRange, vec4 for texTransform, float for rim.
    /// </summary>
    public void Set(int location, Vector3 value) => RL.SetShaderValue(shader, location, value, Raylib_cs.ShaderUniformDataType.Vec3);

    public void Set(int location, Vector2 value) => RL.SetShaderValue(shader, location, value, Raylib_cs.ShaderUniformDataType.Vec2);

    public void Set(int location, Vector4 value) => RL.SetShaderValue(shader, location, value, Raylib_cs.ShaderUniformDataType.Vec4);

    public void Set(int location, float value) => RL.SetShaderValue(shader, location, value, Raylib_cs.ShaderUniformDataType.Float);

    /// <summary>
    /// The Id is 0 until Load has run, which makes disposing an unloaded instance do nothing.
    /// </summary>
    public void Dispose()
    {
        if (shader.Id != 0) RL.UnloadShader(shader);
    }
}
