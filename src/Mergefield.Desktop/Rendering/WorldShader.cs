using System.Numerics;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// The one shader for the world, drawn in instances: a directional sun with a soft wrap, sky/ground ambient, a faint
/// rim and highlight, and an emissive mix; each instance brings its matrix, colour and surface. Sprites use it unlit
/// with their texture. A second, depth-only program draws the shadow casters from the sun.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    private const string InstanceInputs = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 6) in mat4 instanceModel;
        layout(location = 10) in vec4 instanceColor;
        layout(location = 11) in vec4 instanceSurface;
        uniform mat4 viewProjection;

        """;

    private const string VertexSource = InstanceInputs + """
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec4 fragLightPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        flat out vec2 fragSurface;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            // Normals go through the inverse transpose; the cofactor matrix is that times the determinant.
            mat3 m = mat3(instanceModel);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float side = dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            fragPosition = world.xyz;
            fragNormal = normalize(cofactor * vertexNormal) * side;
            fragTexCoord = vertexTexCoord;
            fragColor = instanceColor;
            fragSurface = instanceSurface.xy;
            fragLightPos = lightVP * world;
            gl_Position = viewProjection * world;
        }
        """;

    private const string DepthVertexSource = InstanceInputs + """
        void main()
        {
            gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0));
        }
        """;

    private const string DepthFragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragLightPos;
        flat in vec4 fragColor;
        flat in vec2 fragSurface;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform float shadowOn;
        uniform float shadowTexel;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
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
            vec4 base = tex * fragColor;
            if (fragSurface.y > 0.5) { finalColor = base; return; }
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
            vec3 rgb = mix(lit, base.rgb * 1.15 + 0.05, clamp(fragSurface.x, 0.0, 1.0));
            finalColor = vec4(rgb, base.a);
        }
        """;

    public const int ShadowSlot = 10;

    private readonly int _lightDir, _lightColor, _ambientSky, _ambientGround, _viewPos, _viewProjection;
    private readonly int _lightVP, _shadowMap, _shadowOn, _shadowTexel, _texture0, _depthViewProjection;

    public WorldShader()
    {
        Lit = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Depth = Raylib.LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);
        _viewProjection = Raylib.GetShaderLocation(Lit, "viewProjection");
        _lightDir = Raylib.GetShaderLocation(Lit, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Lit, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(Lit, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Lit, "ambientGround");
        _viewPos = Raylib.GetShaderLocation(Lit, "viewPos");
        _lightVP = Raylib.GetShaderLocation(Lit, "lightVP");
        _shadowMap = Raylib.GetShaderLocation(Lit, "shadowMap");
        _shadowOn = Raylib.GetShaderLocation(Lit, "shadowOn");
        _shadowTexel = Raylib.GetShaderLocation(Lit, "shadowTexel");
        _texture0 = Raylib.GetShaderLocation(Lit, "texture0");
        _depthViewProjection = Raylib.GetShaderLocation(Depth, "viewProjection");
    }

    /// <summary>The lit program for shapes, sprites and particles.</summary>
    public Shader Lit { get; }

    /// <summary>The depth-only program for the shadow casters.</summary>
    public Shader Depth { get; }

    /// <summary>False when the GL could not build the programs (the world is then not drawn).</summary>
    public bool IsValid => Raylib.IsShaderValid(Lit) && Raylib.IsShaderValid(Depth);

    /// <summary>Shadows for this frame: the sun's matrix and the texel size, or off.</summary>
    public void SetShadow(bool on, Matrix4x4 lightViewProjection, float texel)
    {
        Raylib.SetShaderValue(Lit, _shadowOn, on ? 1f : 0f, ShaderUniformDataType.Float);
        if (!on) return;
        Raylib.SetShaderValueMatrix(Lit, _lightVP, lightViewProjection.ToRl());
        Raylib.SetShaderValue(Lit, _shadowMap, ShadowSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Lit, _shadowTexel, texel, ShaderUniformDataType.Float);
    }

    public void SetFrame(Matrix4x4 viewProjection, Vector3 lightDirection, Vector3 lightColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPosition)
    {
        Raylib.SetShaderValueMatrix(Lit, _viewProjection, viewProjection.ToRl());
        Raylib.SetShaderValue(Lit, _texture0, 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Lit, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _ambientSky, ambientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _ambientGround, ambientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>The sun's view and projection for the shadow casters (row vectors).</summary>
    public void SetDepthFrame(Matrix4x4 lightViewProjection) =>
        Raylib.SetShaderValueMatrix(Depth, _depthViewProjection, lightViewProjection.ToRl());

    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Depth);
    }
}
