using System.Numerics;
using Mergefield.Desktop.Window;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Smooth edges without multisampling, and the world drawn at a resolution the machine can afford: the sky and the
/// 3D world are drawn into a picture of the window's shape holding at most <see cref="RenderSettings.WorldPixels"/>
/// pixels, which goes into the whole window scaled up where it is smaller. In the play area a pass finds steps in
/// brightness and blends along them (the usual fast approximate anti-aliasing, measured in the picture's own
/// pixels); the margins are only scaled, and veiled on the way. The interface is drawn afterwards, straight into the
/// window at its own resolution, with its own smooth edges. On the software GL every pixel of the world costs its
/// lighting and shadow reads: a 1920x1080 window drew its world over 2 M pixels and then copied them, where the
/// capped picture is a third of that. Without framebuffers the world is drawn into the window directly, unsmoothed.
/// The pixels are written opaque: see-through shapes leave the picture's alpha below one.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string FragmentSource = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform vec2 window;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            // The picture covers the whole window: a window pixel's centre is the same point of the picture.
            vec2 uv = gl_FragCoord.xy / window;
            vec3 m = texture(texture0, uv).rgb;
            float ln = luma(texture(texture0, uv + vec2(0.0, texel.y)).rgb);
            float ls = luma(texture(texture0, uv - vec2(0.0, texel.y)).rgb);
            float le = luma(texture(texture0, uv + vec2(texel.x, 0.0)).rgb);
            float lw = luma(texture(texture0, uv - vec2(texel.x, 0.0)).rgb);
            float lm = luma(m);
            float lo = min(lm, min(min(ln, ls), min(le, lw)));
            float hi = max(lm, max(max(ln, ls), max(le, lw)));
            // Most of the picture has no edge: it is copied.
            if (hi - lo < max(0.04, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            // At right angles to the brightness gradient, so along the edge; the flatter the edge, the longer the
            // reach (up to 8 of the picture's pixels), so the blend spans a stair's whole step.
            vec2 dir = vec2(ls - ln, le - lw);
            float reduce = max((ln + ls + le + lw) * (0.25 / 8.0), 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 far = 0.5 * near + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            // The longer blend may reach past the edge into other colours; then the shorter one is kept.
            float lf = luma(far);
            finalColor = vec4(lf < lo || lf > hi ? near : far, 1.0);
        }
        """;

    /// <summary>The margins: the picture scaled, under the veil, one read a pixel.</summary>
    private const string VeilSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 veil;
        out vec4 finalColor;
        void main() { finalColor = vec4(mix(texture(texture0, fragTexCoord).rgb, veil.rgb, veil.a), 1.0); }
        """;

    private readonly Shader _smooth, _veiled;
    private readonly int _texel, _window, _veil;
    private readonly int _mostPixels;
    private RenderTexture2D _picture;

    /// <param name="mostPixels">The most pixels the world's picture may hold; a larger window gets it scaled up.</param>
    public EdgeSmoothing(int mostPixels = int.MaxValue)
    {
        _mostPixels = Math.Max(1, mostPixels);
        _smooth = Raylib.LoadShaderFromMemory(null, FragmentSource);
        _texel = Raylib.GetShaderLocation(_smooth, "texel");
        _window = Raylib.GetShaderLocation(_smooth, "window");
        _veiled = Raylib.LoadShaderFromMemory(null, VeilSource);
        _veil = Raylib.GetShaderLocation(_veiled, "veil");
    }

    private bool Usable => Raylib.IsShaderValid(_smooth) && Raylib.IsShaderValid(_veiled);

    /// <summary>The picture's pixels per window pixel for a window of this size (1 when there is no picture to draw into).</summary>
    public float ScaleFor(int width, int height) => Usable ? (float)PictureSize(width, height, _mostPixels).Height / Math.Max(1, height) : 1f;

    /// <summary>The picture's size (see <see cref="PictureSize"/>).</summary>
    public int Width => _picture.Texture.Width;
    public int Height => _picture.Texture.Height;

    /// <summary>The size of the picture for a window: the window's own, or its shape at <paramref name="mostPixels"/>.</summary>
    public static (int Width, int Height) PictureSize(int width, int height, int mostPixels)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        mostPixels = Math.Max(1, mostPixels);
        double scale = Math.Min(1.0, Math.Sqrt((double)mostPixels / ((double)width * height)));
        int w = Math.Max(1, (int)Math.Round(width * scale)), h = Math.Max(1, (int)Math.Round(height * scale));
        // Rounding up must not go over the budget, nor a sliver of a window that keeps its one row.
        w = Math.Min(w, Math.Max(1, mostPixels / h));
        h = Math.Min(h, Math.Max(1, mostPixels / w));
        return (w, h);
    }

    /// <summary>
    /// Starts drawing into the picture (made or remade for the window's size); false when there is none, and the
    /// world is then drawn into the window.
    /// </summary>
    public bool Begin(int width, int height)
    {
        if (!Usable || !Fit(width, height)) return false;
        Raylib.BeginTextureMode(_picture);
        return true;
    }

    /// <summary>
    /// Ends the picture and draws it into the whole window: the play area through the smoothing pass, the margins
    /// through a plain scaled copy that lays their veil (<see cref="Margins"/>), so the veil is not one more draw
    /// over them. The software GL runs every line of a shader for every pixel, branches or not, so the margins'
    /// pixels would pay the smoothing's nine reads in a pass of its own; in one of theirs they pay one.
    /// </summary>
    public void End(PlayArea area)
    {
        Raylib.EndTextureMode();
        Raylib.SetShaderValue(_smooth, _texel, new Vector2(1f / Width, 1f / Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_smooth, _window, new Vector2(area.WindowWidth, area.WindowHeight), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_smooth);
        Copy(area, area.X, area.Y, area.Width, area.Height);
        Raylib.EndShaderMode();
        if (area.Width == area.WindowWidth && area.Height == area.WindowHeight) return;
        var veil = Margins.Veil;
        Raylib.SetShaderValue(_veiled, _veil, new Vector4(veil.R, veil.G, veil.B, veil.A) / 255f, ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(_veiled);
        Copy(area, 0, 0, area.X, area.WindowHeight);
        Copy(area, area.X + area.Width, 0, area.WindowWidth - area.X - area.Width, area.WindowHeight);
        Copy(area, area.X, 0, area.Width, area.Y);
        Copy(area, area.X, area.Y + area.Height, area.Width, area.WindowHeight - area.Y - area.Height);
        Raylib.EndShaderMode();
    }

    /// <summary>A rectangle of the window (top-left origin) from the same place in the picture, which GL stores bottom up.</summary>
    private void Copy(PlayArea area, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        float sx = (float)Width / area.WindowWidth, sy = (float)Height / area.WindowHeight;
        var source = new Rectangle(x * sx, Height - (y + height) * sy, width * sx, -height * sy);
        Raylib.DrawTexturePro(_picture.Texture, source, new Rectangle(x, y, width, height), Vector2.Zero, 0f, Color.White);
    }

    private bool Fit(int width, int height)
    {
        var (w, h) = PictureSize(width, height, _mostPixels);
        if (_picture.Id != 0 && Width == w && Height == h) return true;
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = Raylib.LoadRenderTexture(w, h);
        if (_picture.Id == 0) return false;
        Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
        return true;
    }

    public void Dispose()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
        Raylib.UnloadShader(_smooth);
        Raylib.UnloadShader(_veiled);
    }
}
