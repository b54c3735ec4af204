/*
 * Builds three GL programs from the GLSL strings below and feeds their uniforms: one lit, one
 * unlit and textured that shares the lit one's vertex stage, and one for depth alone. The
 * constructor compiles them and looks up the uniform locations once; the setters then write
 * through those locations. Values stay in a program until they are overwritten, so SetDepthFrame
 * must come before the shadow casters are drawn, and SetShadow and SetFrame before the world is.
 * Binding the shadow map, the sprite texture and the instance buffers is left to the caller, who
 * must follow the slots and attribute locations fixed here.
 */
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
    /// <summary>
    /// Start of both vertex shaders; it comes first because #version must lead the source. The
    /// attribute locations are written into the text, so the code that lays out the vertex arrays
    /// has to use the same numbers. A mat4 attribute takes four locations in a row: instanceModel
    /// fills 6 to 9, which is why the colour begins at 10. The blank last line ends the string with
    /// a line break, so the text appended to it starts on a line of its own.
    /// </summary>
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

    /// <summary>
    /// Vertex stage of both Lit and Sprite. The dot product that picks the side is the determinant
    /// of the model matrix, negative when an instance is mirrored; the cofactor normals then point
    /// inward and are turned back. A scale of (-1, 1, 1) gives the cofactor diagonal (1, -1, -1)
    /// and side -1, together (-1, 1, 1), which is the true inverse transpose. Colour and surface
    /// are flat because they are the same over a whole instance, and only x and y of the surface
    /// are passed on.
    /// </summary>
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

    /// <summary>
    /// Places vertices by the same instance matrix as VertexSource, with the sun's matrix in
    /// viewProjection. A change to how VertexSource positions a vertex has to be made here too, or
    /// shadows part from their shapes.
    /// </summary>
    private const string DepthVertexSource = InstanceInputs + """
        void main()
        {
            gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The colour is a constant that carries nothing; the depth the shadow pass needs comes from
    /// gl_Position through the rasteriser.
    /// </summary>
    private const string DepthFragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Untextured and lit: every fragment of every shape runs this, so it stays lean (no texture fetch, powers by
    // multiplying, the shadow map read in four comparing reads and skipped where the sun cannot reach anyway).
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragLightPos;
        flat in vec4 fragColor;
        flat in vec2 fragSurface;
        uniform sampler2DShadow shadowMap;
        uniform float shadowOn;
        uniform float shadowTexel;
        uniform vec3 toSun;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        out vec4 finalColor;
        float sunVisible(float ndl)
        {
            if (shadowOn < 0.5) return 1.0;
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float depth = p.z - max(0.003 * (1.0 - ndl), 0.0008);
            // Four comparing reads half a texel round the point, each the filtered share of the 2x2 texels under
            // it: together a soft edge over 3x3 texels, weighted to the middle.
            float h = 0.5 * shadowTexel;
            return 0.25 * (texture(shadowMap, vec3(p.x - h, p.y - h, depth)) + texture(shadowMap, vec3(p.x + h, p.y - h, depth))
                + texture(shadowMap, vec3(p.x - h, p.y + h, depth)) + texture(shadowMap, vec3(p.x + h, p.y + h, depth)));
        }
        void main()
        {
            vec4 base = fragColor;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            float ndl = dot(n, toSun);
            // Facing well away from the sun, neither the diffuse nor the highlight depends on the shadow.
            float sun = ndl > -0.25 ? sunVisible(ndl) : 1.0;
            float diffuse = clamp((ndl + 0.25) / 1.25, 0.0, 1.0) * mix(0.25, 1.0, sun);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float nh = max(dot(n, normalize(toSun + v)), 0.0);
            float nh8 = nh * nh; nh8 *= nh8; nh8 *= nh8;
            float nh32 = nh8 * nh8; nh32 *= nh32;
            float specular = nh32 * nh8 * 0.18 * step(0.0, ndl) * sun;
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge * 0.22;
            vec3 lit = base.rgb * (ambient + lightColor * diffuse) + lightColor * specular + rim * mix(lightColor, base.rgb, 0.5);
            vec3 rgb = mix(lit, base.rgb * 1.15 + 0.05, clamp(fragSurface.x, 0.0, 1.0));
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>Ground sprites: their texture tinted by the colour, unlit.</summary>
    private const string SpriteFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    /// <summary>
    /// Texture unit the lit program reads the shadow map from, apart from unit 0, which the sprite
    /// texture uses. The shader declares a sampler2DShadow, so the texture bound here must be a
    /// depth texture with comparison switched on.
    /// </summary>
    public const int ShadowSlot = 10;

    /// <summary>
    /// Uniform locations, each valid only in the program it was asked from. A name that is missing
    /// or that the GLSL compiler dropped gives -1, and writes to -1 are ignored, so a misspelt
    /// uniform shows up as wrong drawing and not as an error.
    /// </summary>
    private readonly int _toSun, _lightColor, _ambientSky, _ambientGround, _viewPos, _viewProjection;
    private readonly int _lightVP, _shadowMap, _shadowOn, _shadowTexel, _depthViewProjection, _spriteViewProjection, _spriteTexture;

    public WorldShader()
    {
        // Compiling needs a current GL context, so the window must be open before this object is
        // made.
        Lit = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Depth = Raylib.LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);
        Sprite = Raylib.LoadShaderFromMemory(VertexSource, SpriteFragmentSource);
        _viewProjection = Raylib.GetShaderLocation(Lit, "viewProjection");
        _toSun = Raylib.GetShaderLocation(Lit, "toSun");
        _lightColor = Raylib.GetShaderLocation(Lit, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(Lit, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Lit, "ambientGround");
        _viewPos = Raylib.GetShaderLocation(Lit, "viewPos");
        _lightVP = Raylib.GetShaderLocation(Lit, "lightVP");
        _shadowMap = Raylib.GetShaderLocation(Lit, "shadowMap");
        _shadowOn = Raylib.GetShaderLocation(Lit, "shadowOn");
        _shadowTexel = Raylib.GetShaderLocation(Lit, "shadowTexel");
        _depthViewProjection = Raylib.GetShaderLocation(Depth, "viewProjection");
        _spriteViewProjection = Raylib.GetShaderLocation(Sprite, "viewProjection");
        _spriteTexture = Raylib.GetShaderLocation(Sprite, "texture0");
    }

    /// <summary>The lit program for shapes and particles.</summary>
    public Shader Lit { get; }

    /// <summary>The unlit, textured program for ground sprites.</summary>
    public Shader Sprite { get; }

    /// <summary>The depth-only program for the shadow casters.</summary>
    public Shader Depth { get; }

    /// <summary>False when the GL could not build the programs (the world is then not drawn).</summary>
    public bool IsValid => Raylib.IsShaderValid(Lit) && Raylib.IsShaderValid(Depth) && Raylib.IsShaderValid(Sprite);

    /// <summary>Shadows for this frame: the sun's matrix and the map's size in texels, or off.</summary>
    public void SetShadow(bool on, Matrix4x4 lightViewProjection, int size)
    {
        // GLSL gets the switch as a float and tests it against 0.5. When it is off, sunVisible
        // returns 1 before it touches the map, so the older matrix, slot and texel size can stay
        // as they are.
        Raylib.SetShaderValue(Lit, _shadowOn, on ? 1f : 0f, ShaderUniformDataType.Float);
        if (!on) return;
        Raylib.SetShaderValueMatrix(Lit, _lightVP, lightViewProjection.ToRl());
        // A sampler uniform takes the number of a texture unit, not a texture id; the map itself
        // must be bound to that unit when the world is drawn.
        Raylib.SetShaderValue(Lit, _shadowMap, ShadowSlot, ShaderUniformDataType.Int);
        // Width of one texel in texture coordinates: a size of 2048 gives about 0.00049, and the
        // shader reads half of that to each side of the point. The one value serves both axes, so
        // the map has to be square, and its size above zero.
        Raylib.SetShaderValue(Lit, _shadowTexel, 1f / size, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Camera and light for the coming draws. Lit and Sprite each get the view matrix, because
    /// uniforms belong to one program and are not shared.
    /// </summary>
    public void SetFrame(Matrix4x4 viewProjection, Vector3 lightDirection, Vector3 lightColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPosition)
    {
        Raylib.SetShaderValueMatrix(Lit, _viewProjection, viewProjection.ToRl());
        Raylib.SetShaderValueMatrix(Sprite, _spriteViewProjection, viewProjection.ToRl());
        Raylib.SetShaderValue(Sprite, _spriteTexture, 0, ShaderUniformDataType.Int);
        // The shader wants the unit vector towards the sun, while lightDirection is the way the
        // light travels: (0, -2, 0) becomes (0, 1, 0). A zero direction would normalise to NaN and
        // spoil the lighting. With the wrap of 0.25, a surface edge-on to the sun still gets 0.25
        // / 1.25 = 0.2 of the diffuse light.
        Raylib.SetShaderValue(Lit, _toSun, -Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _ambientSky, ambientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _ambientGround, ambientGround, ShaderUniformDataType.Vec3);
        // Has to be the eye of the same camera as viewProjection, since the highlight and the rim
        // are worked out from the direction to it.
        Raylib.SetShaderValue(Lit, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>The sun's view and projection for the shadow casters (row vectors).</summary>
    public void SetDepthFrame(Matrix4x4 lightViewProjection) =>
        Raylib.SetShaderValueMatrix(Depth, _depthViewProjection, lightViewProjection.ToRl());

    /// <summary>
    /// Frees the GL programs, so it must run while the context still exists and after the last draw
    /// that uses them.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Depth);
        Raylib.UnloadShader(Sprite);
    }
}
