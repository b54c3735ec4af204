using System.Numerics;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// A depth texture seen from the sun, covering the area the camera looks at. Shapes that cast shadows are drawn
/// into it first; the lit shader then darkens what the sun cannot see. Without framebuffer support (or a way to make
/// its texture compare depths) it stays off.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;

    private readonly RenderTexture2D _target;

    public ShadowMap()
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete || !MakeComparing(depth))
        {
            Rlgl.UnloadTexture(depth);
            Rlgl.UnloadFramebuffer(fbo);
            return;
        }
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
        IsAvailable = true;
    }

    public bool IsAvailable { get; }

    private const int GlTexture2D = 0x0DE1, GlMinFilter = 0x2801, GlMagFilter = 0x2800, GlLinear = 0x2601;
    private const int GlWrapS = 0x2802, GlWrapT = 0x2803, GlClampToEdge = 0x812F;
    private const int GlCompareMode = 0x884C, GlCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E, GlLessOrEqual = 0x0203;

    /// <summary>
    /// Makes the depth texture compare as it is read: one filtered read answers how much of the 2x2 texels round a
    /// point lie no nearer the sun than the given depth, where reading the depths and comparing them in the shader
    /// took a fetch a texel. Raylib has no call for it, so it goes to GL itself.
    /// </summary>
    private static unsafe bool MakeComparing(uint depth)
    {
        var entry = RaylibGl.Entry("glad_glTexParameteri");
        if (entry == 0) return false;
        var parameter = (delegate* unmanaged<uint, uint, int, void>)entry;
        Rlgl.EnableTexture(depth);
        parameter(GlTexture2D, GlCompareMode, GlCompareRefToTexture);
        parameter(GlTexture2D, GlCompareFunc, GlLessOrEqual);
        parameter(GlTexture2D, GlMinFilter, GlLinear);
        parameter(GlTexture2D, GlMagFilter, GlLinear);
        parameter(GlTexture2D, GlWrapS, GlClampToEdge);
        parameter(GlTexture2D, GlWrapT, GlClampToEdge);
        Rlgl.DisableTexture();
        return true;
    }

    public uint DepthTexture => _target.Depth.Id;

    /// <summary>World to light clip space (row-vector), set by <see cref="Fit"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public Matrix4x4 LightView { get; private set; }
    public Matrix4x4 LightProjection { get; private set; }

    /// <summary>World units one texel of the map covers, set by <see cref="Fit"/>.</summary>
    public float TexelWorldSize => 2f * _radius / Size;

    private float _radius = 1f, _depth = 1f;

    // The part of the map that visible surfaces read, in texels from the bottom left; the rest is not drawn.
    private float _x0, _y0, _x1 = Size, _y1 = Size;

    private bool IsNarrowed => _x0 > 0f || _y0 > 0f || _x1 < Size || _y1 < Size;

    /// <summary>True when a sphere reaches into the part of the map that is read, so its shadow may be seen.</summary>
    public bool Covers(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, LightView);
        // The light looks down its -Z: depths run from the near plane to the far one.
        if (-p.Z > _depth + radius) return false;
        var t = ToTexels(centre);
        float r = radius / TexelWorldSize;
        return t.X + r >= _x0 && t.X - r <= _x1 && t.Y + r >= _y0 && t.Y - r <= _y1;
    }

    /// <summary>
    /// Keeps the map's drawing to the texels round the given points (the corners of what the camera sees), plus the
    /// soft edge's reach; the texel grid stays where <see cref="Fit"/> put it, so shadows look the same.
    /// </summary>
    public void Narrow(ReadOnlySpan<Vector3> seen)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in seen)
        {
            var t = ToTexels(w);
            x0 = MathF.Min(x0, t.X);
            y0 = MathF.Min(y0, t.Y);
            x1 = MathF.Max(x1, t.X);
            y1 = MathF.Max(y1, t.Y);
        }
        const float pad = 3f;
        _x0 = Math.Clamp(MathF.Floor(x0 - pad), 0f, Size);
        _y0 = Math.Clamp(MathF.Floor(y0 - pad), 0f, Size);
        _x1 = Math.Clamp(MathF.Ceiling(x1 + pad), 0f, Size);
        _y1 = Math.Clamp(MathF.Ceiling(y1 + pad), 0f, Size);
    }

    private Vector2 ToTexels(Vector3 world)
    {
        var c = Vector3.Transform(world, LightViewProjection);
        return new Vector2((c.X + 1f) * 0.5f * Size, (c.Y + 1f) * 0.5f * Size);
    }

    /// <summary>Aims the sun's box at a point: a square of half-size <paramref name="radius"/> across the light.</summary>
    public void Fit(Vector3 focus, Vector3 lightDirection, float radius)
    {
        var dir = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        float depth = radius * 4f;
        _radius = radius;
        _depth = depth;
        var eye = focus - dir * depth * 0.5f;
        // Snap the box to whole shadow texels so edges do not crawl as the camera moves.
        LightView = Matrix4x4.CreateLookAt(eye, focus, up);
        var centre = Vector3.Transform(focus, LightView);
        float texel = 2f * radius / Size;
        var snap = new Vector3(MathF.Round(centre.X / texel) * texel - centre.X, MathF.Round(centre.Y / texel) * texel - centre.Y, 0f);
        LightView *= Matrix4x4.CreateTranslation(snap);
        LightProjection = Matrix4x4.CreateOrthographic(2f * radius, 2f * radius, 0.05f, depth);
        LightViewProjection = LightView * LightProjection;
        _x0 = _y0 = 0f;
        _x1 = _y1 = Size;
    }

    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.White);
        // Scissor rows count from the top of the target.
        if (IsNarrowed) Raylib.BeginScissorMode((int)_x0, Size - (int)_y1, (int)(_x1 - _x0), (int)(_y1 - _y0));
    }

    public void End()
    {
        if (IsNarrowed) Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
    }
}
