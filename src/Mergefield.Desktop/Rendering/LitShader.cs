/*
 * Draws surfaces with one GLSL program, either lit by a sun or as flat textured colour, and feeds
 * its uniforms from C#. The constructor compiles the two sources and looks up the uniform
 * locations that the setters later write. SetFrame carries the sun, ambient and eye values,
 * SetShadow the shadow lookup, and SetSurface the two per-surface values. Uniforms keep their
 * values in the program until overwritten, so a draw uses whatever was set last. A live GL context
 * is needed from construction to Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// The one shader for the world: a directional sun with a soft wrap, sky/ground ambient, a faint rim and highlight,
/// and an emissive mix. Sprites use it unlit with their texture.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute names and mvp, matModel and matNormal are names raylib binds by itself, so
    /// renaming them here would leave them unfed. The normal is transformed with w = 0, which drops
    /// translation, and the light-space position is taken from the world position.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec4 fragLightPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            fragLightPos = lightVP * vec4(fragPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Shadow visibility averages nine depth comparisons, so 6 unshaded taps give 6/9; points
    /// outside the sun's box count as fully lit. The bias grows as a surface turns from the sun:
    /// 0.0008 when facing it, 0.0015 at a dot product of 0.5. Diffuse light wraps past the edge,
    /// giving 0.2 at a right angle and reaching 0 at -0.25, and full shadow still keeps a quarter
    /// of it. Unlit surfaces return before any of this, so emissive has no effect on them.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform float shadowOn;
        uniform float shadowTexel;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float emissive;
        uniform float unlit;
        out vec4 finalColor;
        float sunVisible(vec3 n, vec3 l)
        {
            if (shadowOn < 0.5) return 1.0;
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.003 * (1.0 - dot(n, l)), 0.0008);
            float seen = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    seen += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            return seen / 9.0;
        }
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 base = tex * colDiffuse;
            if (unlit > 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            vec3 l = -normalize(lightDir);
            vec3 v = normalize(viewPos - fragPosition);
            float ndl = dot(n, l);
            float sun = sunVisible(n, l);
            float diffuse = clamp((ndl + 0.25) / 1.25, 0.0, 1.0) * mix(0.25, 1.0, sun);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            float specular = pow(max(dot(n, h), 0.0), 40.0) * 0.18 * step(0.0, ndl) * sun;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.22;
            vec3 lit = base.rgb * (ambient + lightColor * diffuse) + lightColor * specular + rim * mix(lightColor, base.rgb, 0.5);
            vec3 rgb = mix(lit, base.rgb * 1.15 + 0.05, clamp(emissive, 0.0, 1.0));
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// SetShadow only points the sampler at this texture unit; the drawing code must bind the depth
    /// texture there itself.
    /// </summary>
    public const int ShadowSlot = 10;

    private readonly int _lightDir, _lightColor, _ambientSky, _ambientGround, _viewPos, _emissive, _unlit;
    private readonly int _lightVP, _shadowMap, _shadowOn, _shadowTexel;
    /// <summary>
    /// NaN compares unequal to every number, so the first SetSurface call uploads both values
    /// whatever they are.
    /// </summary>
    private float _lastEmissive = float.NaN, _lastUnlit = float.NaN;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // The strings must match the GLSL uniform names exactly: an unknown name gives location
        // -1, and writes to it are silently ignored.
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _emissive = Raylib.GetShaderLocation(Shader, "emissive");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _shadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        _shadowOn = Raylib.GetShaderLocation(Shader, "shadowOn");
        _shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
    }

    /// <summary>Shadows for this frame: the sun's matrix and the texel size, or off.</summary>
    public void SetShadow(bool on, Matrix4x4 lightViewProjection, float texel)
    {
        Raylib.SetShaderValue(Shader, _shadowOn, on ? 1f : 0f, ShaderUniformDataType.Float);
        // The matrix, sampler and texel uniforms can keep old values here, because sunVisible
        // returns 1 before reading them when shadowOn is 0.
        if (!on) return;
        Raylib.SetShaderValueMatrix(Shader, _lightVP, lightViewProjection.ToRl());
        Raylib.SetShaderValue(Shader, _shadowMap, ShadowSlot, ShaderUniformDataType.Int);
        // The spacing between neighbouring taps in texture coordinates, so one texel of a map 1000
        // wide would be 0.001.
        Raylib.SetShaderValue(Shader, _shadowTexel, texel, ShaderUniformDataType.Float);
    }

    public Shader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPosition)
    {
        // Points the way the light travels; the shader negates and normalizes it, so any non-zero
        // length works.
        Raylib.SetShaderValue(Shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientSky, ambientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientGround, ambientGround, ShaderUniformDataType.Vec3);
        // Must be in the same world space as the output of matModel, since highlight and rim use
        // the difference between the two.
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(float emissive, bool unlit)
    {
        // Uniform uploads bind the program, so skip the ones that did not change.
        if (emissive != _lastEmissive)
        {
            _lastEmissive = emissive;
            Raylib.SetShaderValue(Shader, _emissive, emissive, ShaderUniformDataType.Float);
        }
        // The shader tests unlit > 0.5, so the flag travels as 0 or 1.
        float u = unlit ? 1f : 0f;
        if (u != _lastUnlit)
        {
            _lastUnlit = u;
            Raylib.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Float);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
