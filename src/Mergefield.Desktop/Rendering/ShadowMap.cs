using System.Numerics;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// A depth texture seen from the sun, covering the area the camera looks at. Shapes that cast shadows are drawn
/// into it first; the lit shader then darkens what the sun cannot see. Without framebuffer support it stays off.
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
        if (!complete)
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

    public uint DepthTexture => _target.Depth.Id;

    /// <summary>World to light clip space (row-vector), set by <see cref="Fit"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public Matrix4x4 LightView { get; private set; }
    public Matrix4x4 LightProjection { get; private set; }

    /// <summary>World units one texel of the map covers, set by <see cref="Fit"/>.</summary>
    public float TexelWorldSize => 2f * _radius / Size;

    private float _radius = 1f, _depth = 1f;

    /// <summary>True when a sphere reaches into the sun's box, so it may cast a shadow the map holds.</summary>
    public bool Covers(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, LightView);
        // The light looks down its -Z: depths run from the near plane to the far one.
        return MathF.Abs(p.X) <= _radius + radius && MathF.Abs(p.Y) <= _radius + radius && -p.Z <= _depth + radius;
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
    }

    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.White);
    }

    public static void End() => Raylib.EndTextureMode();

    public void Dispose()
    {
        if (!IsAvailable) return;
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
    }
}
