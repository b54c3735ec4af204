using System.Numerics;
using Mergefield.Desktop.Window;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Smooth edges without multisampling: the sky and the 3D world are drawn into a picture of the window's size, which
/// is then copied to the window through a pass that finds steps in brightness and blends across them along the edge
/// (the usual fast approximate anti-aliasing). On the software GL, 4x multisampling doubled the frame's cost; this
/// pass costs a few percent, and only the play area runs it: the margins, under their veil, are copied as they are.
/// The interface is drawn afterwards, straight into the window, with its own smooth edges. Without framebuffers the
/// world is drawn into the window directly, unsmoothed.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            // Four taps between texels (the picture is read with linear filtering): each is the mean of a 2x2 block,
            // so together they see the 3x3 round the pixel.
            vec3 nw = texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb;
            vec3 ne = texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb;
            vec3 sw = texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb;
            vec3 se = texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb;
            float lm = luma(m), lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            // Most of the picture has no edge: it is copied.
            if (hi - lo < max(0.04, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            // Across the brightness step is its gradient; the edge runs at right angles to it.
            vec2 dir = vec2((lsw + lse) - (lnw + lne), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * (0.25 / 8.0), 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 far = 0.5 * near + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            // The longer blend may reach past the edge into other colours; then the shorter one is kept.
            float lf = luma(far);
            finalColor = vec4(lf < lo || lf > hi ? near : far, 1.0);
        }
        """;

    /// <summary>The margins: copied, opaque whatever the picture's alpha (see-through shapes leave it below one).</summary>
    private const string CopySource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0); }
        """;

    private readonly Shader _smooth, _copy;
    private readonly int _texel;
    private RenderTexture2D _picture;

    public EdgeSmoothing()
    {
        _smooth = Raylib.LoadShaderFromMemory(null, FragmentSource);
        _copy = Raylib.LoadShaderFromMemory(null, CopySource);
        _texel = Raylib.GetShaderLocation(_smooth, "texel");
    }

    private bool Usable => Raylib.IsShaderValid(_smooth) && Raylib.IsShaderValid(_copy);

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

    /// <summary>Ends the picture and copies it into the window: the play area smoothed, the margins as they are.</summary>
    public void End(PlayArea area)
    {
        Raylib.EndTextureMode();
        Raylib.SetShaderValue(_smooth, _texel, new Vector2(1f / _picture.Texture.Width, 1f / _picture.Texture.Height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_smooth);
        Copy(area.X, area.Y, area.Width, area.Height);
        Raylib.EndShaderMode();
        if (area.Width == area.WindowWidth && area.Height == area.WindowHeight) return;
        Raylib.BeginShaderMode(_copy);
        Copy(0, 0, area.X, area.WindowHeight);
        Copy(area.X + area.Width, 0, area.WindowWidth - area.X - area.Width, area.WindowHeight);
        Copy(area.X, 0, area.Width, area.Y);
        Copy(area.X, area.Y + area.Height, area.Width, area.WindowHeight - area.Y - area.Height);
        Raylib.EndShaderMode();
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
        Raylib.UnloadShader(_copy);
    }
}
