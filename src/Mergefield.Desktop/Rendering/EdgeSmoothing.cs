using System.Numerics;
using Mergefield.Desktop.Window;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Smooth edges without multisampling: the sky and the 3D world are drawn into a picture of the window's size, and
/// the play area goes from it into the window through a pass that finds steps in brightness and blends along them
/// (the usual fast approximate anti-aliasing); the margins, under their veil, are copied as they are. The interface is drawn afterwards, straight into the window, with its own smooth edges. On the software GL
/// 4x multisampling doubled the frame's cost; this costs a fifth to a quarter of the battle frame, nearly all of it
/// for drawing into a picture and then the picture into the window, whatever the pass computes. Without framebuffers the world is drawn into the window
/// directly, unsmoothed. The smoothed pixels are written opaque: see-through shapes leave the picture's alpha below one.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string FragmentSource = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            // The picture has the window's size and corner, so a window pixel is the picture's texel of that number.
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float ln = luma(texelFetch(texture0, min(p + ivec2(0, 1), last), 0).rgb);
            float ls = luma(texelFetch(texture0, max(p - ivec2(0, 1), ivec2(0)), 0).rgb);
            float le = luma(texelFetch(texture0, min(p + ivec2(1, 0), last), 0).rgb);
            float lw = luma(texelFetch(texture0, max(p - ivec2(1, 0), ivec2(0)), 0).rgb);
            float lm = luma(m);
            float lo = min(lm, min(min(ln, ls), min(le, lw)));
            float hi = max(lm, max(max(ln, ls), max(le, lw)));
            // Most of the picture has no edge: it is copied.
            if (hi - lo < max(0.04, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            // At right angles to the brightness gradient, so along the edge; the flatter the edge, the longer the
            // reach (up to 8 pixels), so the blend spans a stair's whole step.
            vec2 dir = vec2(ls - ln, le - lw);
            float reduce = max((ln + ls + le + lw) * (0.25 / 8.0), 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * texel;
            vec2 uv = (vec2(p) + 0.5) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 far = 0.5 * near + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            // The longer blend may reach past the edge into other colours; then the shorter one is kept.
            float lf = luma(far);
            finalColor = vec4(lf < lo || lf > hi ? near : far, 1.0);
        }
        """;

    private readonly Shader _smooth;
    private readonly int _texel;
    private RenderTexture2D _picture;

    public EdgeSmoothing()
    {
        _smooth = Raylib.LoadShaderFromMemory(null, FragmentSource);
        _texel = Raylib.GetShaderLocation(_smooth, "texel");
    }

    private bool Usable => Raylib.IsShaderValid(_smooth);

    /// <summary>
    /// Starts drawing into the picture (made or remade at the window's size); false when there is none, and the
    /// world is then drawn into the window.
    /// </summary>
    public bool Begin(int width, int height)
    {
        if (!Usable || !Fit(width, height)) return false;
        Raylib.BeginTextureMode(_picture);
        return true;
    }

    /// <summary>
    /// Ends the picture and draws it into the window: the play area through the smoothing pass, the margins as they
    /// are, with blending off (see-through shapes leave the picture's alpha below one). Each is one draw over its
    /// pixels: on the software GL every pass over the picture costs about as much as the next, whatever it computes,
    /// so the picture is read once (a plain copy of it first would be a pass more).
    /// </summary>
    public void End(PlayArea area)
    {
        Raylib.EndTextureMode();
        Raylib.SetShaderValue(_smooth, _texel, new Vector2(1f / _picture.Texture.Width, 1f / _picture.Texture.Height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_smooth);
        Copy(area.X, area.Y, area.Width, area.Height);
        Raylib.EndShaderMode();
        if (area.Width == area.WindowWidth && area.Height == area.WindowHeight) return;
        Rlgl.DisableColorBlend();
        Copy(0, 0, area.X, area.WindowHeight);
        Copy(area.X + area.Width, 0, area.WindowWidth - area.X - area.Width, area.WindowHeight);
        Copy(area.X, 0, area.Width, area.Y);
        Copy(area.X, area.Y + area.Height, area.Width, area.WindowHeight - area.Y - area.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A rectangle of the window (top-left origin) from the same place in the picture, which GL stores bottom up.</summary>
    private void Copy(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        int rows = _picture.Texture.Height;
        var source = new Rectangle(x, rows - y - height, width, -height);
        Raylib.DrawTextureRec(_picture.Texture, source, new Vector2(x, y), Color.White);
    }

    private bool Fit(int width, int height)
    {
        if (_picture.Id != 0 && _picture.Texture.Width == width && _picture.Texture.Height == height) return true;
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        if (_picture.Id == 0) return false;
        Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
        return true;
    }

    public void Dispose()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
        Raylib.UnloadShader(_smooth);
    }
}
