using System.Numerics;
using Mergefield.Engine.Effects;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Draws the 3D world with the engine camera's own matrices, so what is drawn matches Camera.WorldToScreenPoint
/// and the pointer ray casts. The frame's shapes are gathered first (shadow casters, opaque shapes by mesh, then
/// see-through shapes, ground sprites and particles in order), their instances go to the GPU in one upload, and
/// each pass is a handful of instanced draws.
/// </summary>
internal sealed class ScenePass : IDisposable
{
    private static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    /// <summary>
    /// A caster whose bounding radius covers less than this many shadow texels leaves no shadow worth drawing: the
    /// soft edge spreads it over 3x3 texels into a smudge.
    /// </summary>
    private const float MinShadowTexels = 2f;

    /// <summary>
    /// The soft edge blurs shadows over three texels, so a caster's outline may stray this many times further than
    /// a shape's on screen: its radius in texels is divided by this before picking its slices.
    /// </summary>
    private const float ShadowDetailRelief = 2f;

    private readonly RenderSettings _settings;
    private readonly ShapeMeshes _meshes;
    private readonly WorldShader _shader;
    private readonly SpriteLibrary _sprites;
    private readonly ShadowMap _shadow;
    private readonly InstanceBatches _batches;
    /// <summary>
    /// Flat sprites a scene may show at once, with room to spare: the board's cells, every fighter's rings (a few
    /// each, 15 a side and reinforcements) and the map's markers. Sized once so no frame grows the list.
    /// </summary>
    private const int MostSprites = 512;

    private readonly List<SpriteRenderer> _spriteOrder = new(MostSprites);
    private float _lowest, _highest;
    private Camera3D _dummy = new(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);

    /// <summary>A pass with GL resources of its own, made now.</summary>
    public ScenePass(SpriteLibrary sprites, RenderSettings settings)
        : this(sprites, settings, new ShapeMeshes(), new WorldShader(), new ShadowMap())
    {
    }

    /// <summary>A pass over GL resources made beforehand (a piece at a time); the pass owns them from here on.</summary>
    public ScenePass(SpriteLibrary sprites, RenderSettings settings, ShapeMeshes meshes, WorldShader shader, ShadowMap shadow)
    {
        _sprites = sprites;
        _settings = settings;
        _meshes = meshes;
        _shader = shader;
        _shadow = shadow;
        _batches = new InstanceBatches(_meshes.Count) { Batching = settings.Batching };
    }

    /// <summary>False when the machine's GL cannot render the sun's depth; the world is then drawn without shadows.</summary>
    public bool ShadowsAvailable => _shadow.IsAvailable;

    /// <param name="clipToWindow">Widens the camera's picture of the play area to the whole window.</param>
    /// <param name="castShadows">False when drawing into a texture of its own: the sun's depth pass would end that target.</param>
    public void Draw(World world, Engine.Rendering.Camera cam, Matrix4x4 clipToWindow, bool castShadows = true)
    {
        Prepare(world, cam, clipToWindow, castShadows);
        DrawPrepared();
    }

    private InstanceBatches.Range _opaque, _blended;
    private bool _shadows;

    /// <summary>
    /// Gathers the frame's shapes, sends them to the GPU and draws the sun's depth, which ends with the window's
    /// framebuffer bound: the caller may bind another target before <see cref="DrawPrepared"/>.
    /// </summary>
    /// <param name="pixelScale">Pixels of the target per pixel of the game's screen: a smaller picture needs less detail.</param>
    public void Prepare(World world, Engine.Rendering.Camera cam, Matrix4x4 clipToWindow, bool castShadows = true, float pixelScale = 1f)
    {
        var reg = world.Rendering;
        var view = new ViewSizing(cam, world.Screen.Width, world.Screen.Height, clipToWindow, pixelScale);
        var sunDir = SetLights(reg.MainLight, cam, clipToWindow);
        bool shadows = castShadows && _shadow.IsAvailable;
        if (shadows) FitShadow(cam, sunDir);

        _batches.Begin();
        _lowest = float.MaxValue;
        _highest = float.MinValue;
        _opaque = GatherOpaque(reg.Shapes, in view);
        _batches.BeginOrdered();
        GatherBlended(reg.Shapes, in view);
        GatherSprites(reg.Sprites);
        GatherParticles(reg.Bursts);
        _blended = _batches.EndOrdered();
        // The corners of the play area bound what is seen only when the picture is not widened beyond it.
        if (shadows && _settings.SkipUnseen && clipToWindow.IsIdentity) NarrowShadow(cam, world.Screen.Width, world.Screen.Height);
        var casters = shadows ? GatherCasters(reg.Shapes) : default;
        _batches.Upload();
        _shadows = shadows;

        if (shadows) DrawShadowMap(casters);
    }

    /// <summary>Draws the shapes gathered by <see cref="Prepare"/> into the bound target.</summary>
    public void DrawPrepared()
    {
        bool shadows = _shadows;
        Raylib.BeginMode3D(_dummy);
        // The view flips Z (engine is left-handed), which turns front faces clockwise on screen.
        Rlgl.SetCullFace(0);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(WorldShader.ShadowSlot);
            Rlgl.EnableTexture(_shadow.DepthTexture);
        }
        _shader.SetShadow(shadows, _shadow.LightViewProjection, ShadowMap.Size);
        _batches.Draw(_opaque, _meshes, _shader.Lit.Id);
        Rlgl.DisableDepthMask();
        _batches.Draw(_blended, _meshes, _shader.Lit.Id, _shader.Sprite.Id);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(WorldShader.ShadowSlot);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Raylib.EndMode3D();
    }

    /// <summary>Aims the sun's depth box at the ground the camera looks at.</summary>
    private void FitShadow(Engine.Rendering.Camera cam, Vector3 sunDir)
    {
        var t = cam.Transform;
        var pos = t.Position;
        var fwd = t.Forward;
        var focus = fwd.Y < -0.05f && pos.Y > 0f ? pos + fwd * (-pos.Y / fwd.Y) : pos + fwd * 10f;
        float radius = Math.Clamp(Vector3.Distance(pos, focus) * 0.9f, 5f, 40f);
        _shadow.Fit(focus, sunDir, radius);
        _shader.SetDepthFrame(_shadow.LightViewProjection);
    }

    /// <summary>
    /// Lit surfaces that can be seen lie in the view between the lowest and highest point of the visible shapes
    /// (above them nothing can shade a point; below them nothing is seen), so only that part of the shadow map is read.
    /// </summary>
    private void NarrowShadow(Engine.Rendering.Camera cam, int width, int height)
    {
        if (_lowest > _highest) return;
        var origin = cam.Transform.Position;
        if (origin.Y <= _highest) return;
        Span<Vector3> seen = stackalloc Vector3[8];
        for (int c = 0; c < 4; c++)
        {
            var ray = cam.ScreenPointToRay(new Vector2((c & 1) * width, (c >> 1) * height));
            // A corner looking at or above the horizon sees surfaces at any distance: keep the whole map.
            if (ray.Direction.Y > -1e-3f) return;
            seen[c * 2] = ray.GetPoint((_highest - origin.Y) / ray.Direction.Y);
            seen[c * 2 + 1] = ray.GetPoint((_lowest - origin.Y) / ray.Direction.Y);
        }
        _shadow.Narrow(seen);
    }

    /// <summary>Keeps the lowest and highest point of a lit part that will be drawn.</summary>
    private void Reach(in ShapePart part)
    {
        var m = part.Model;
        float half = 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));
        _lowest = MathF.Min(_lowest, part.Centre.Y - half);
        _highest = MathF.Max(_highest, part.Centre.Y + half);
    }

    private InstanceBatches.Range GatherCasters(IReadOnlyList<ShapeRenderer> shapes)
    {
        float texel = _shadow.TexelWorldSize;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!s.CastShadow || !s.IsVisible || s.Color.A < 0.999f || s.Emissive >= 0.99f) continue;
            var parts = new ShapeParts(s);
            for (int p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                if (_settings.SkipUnseen && (part.Bounds / texel < MinShadowTexels || !_shadow.Covers(part.Centre, part.Bounds))) continue;
                int mesh = _settings.SizedDetail ? ShapeMeshes.Sized(part.Kind, part.Roundness / texel / ShadowDetailRelief, part.InCapsule) : ShapeMeshes.Full(part.Kind);
                _batches.Stage(mesh, new ShapeInstance(part.Model, Vector4.One, 0f, false));
            }
        }
        return _batches.EmitGrouped();
    }

    private InstanceBatches.Range GatherOpaque(IReadOnlyList<ShapeRenderer> shapes, in ViewSizing view)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.IsVisible && s.Color.A >= 0.999f) StageShape(s, in view, ordered: false);
        }
        return _batches.EmitGrouped();
    }

    private void GatherBlended(IReadOnlyList<ShapeRenderer> shapes, in ViewSizing view)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.IsVisible && s.Color.A < 0.999f) StageShape(s, in view, ordered: true);
        }
    }

    private void StageShape(ShapeRenderer s, in ViewSizing view, bool ordered)
    {
        var parts = new ShapeParts(s);
        var color = s.Color.ToVector4();
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            if (_settings.SkipUnseen && !view.CanSee(part.Centre, part.Bounds)) continue;
            Reach(in part);
            float depth = view.Depth(part.Centre);
            int mesh = _settings.SizedDetail ? ShapeMeshes.Sized(part.Kind, view.Pixels(part.Roundness, depth), part.InCapsule) : ShapeMeshes.Full(part.Kind);
            var instance = new ShapeInstance(part.Model, color, s.Emissive, false);
            if (ordered) _batches.AddOrdered(mesh, 0, in instance);
            else _batches.Stage(mesh, in instance, depth + part.Bounds);
        }
    }

    private void GatherSprites(IReadOnlyList<SpriteRenderer> sprites)
    {
        _spriteOrder.Clear();
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i].IsVisible && sprites[i].Color.A > 0f) _spriteOrder.Add(sprites[i]);
        // Insertion sort by order: stable, allocation-free, and the list is nearly sorted frame to frame. Sprites of
        // the same order lie on the ground in no order of their own, so they go by picture: each picture's run is
        // one draw, where sprites of two pictures taken turn about (a fighter's disc and ring) were a draw each.
        for (int i = 1; i < _spriteOrder.Count; i++)
        {
            var x = _spriteOrder[i];
            int j = i - 1;
            while (j >= 0 && DrawnAfter(_spriteOrder[j], x))
            {
                _spriteOrder[j + 1] = _spriteOrder[j];
                j--;
            }
            _spriteOrder[j + 1] = x;
        }

        for (int i = 0; i < _spriteOrder.Count; i++)
        {
            var s = _spriteOrder[i];
            var m = Matrix4x4.CreateScale(s.Size.X, 1f, s.Size.Y) * s.Transform.LocalToWorldMatrix;
            _batches.AddOrdered(ShapeMeshes.Plane, _sprites.Get(s.SpriteName).Id, new ShapeInstance(m, s.Color.ToVector4(), 0f, true));
        }
    }

    private static bool DrawnAfter(SpriteRenderer a, SpriteRenderer b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder > b.SortingOrder : string.CompareOrdinal(a.SpriteName, b.SpriteName) > 0;

    /// <summary>Particles as small spinning cubes, lit like the world so they read as bits of stuff.</summary>
    private void GatherParticles(IReadOnlyList<ParticleBurst> bursts)
    {
        int cube = ShapeMeshes.Sized(ShapeKind.Cube, 0f);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (!burst.IsPlaying || !burst.IsActiveAndEnabled) continue;
            var ps = burst.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                if (!p.Alive || p.Size <= 0f || p.Color.A <= 0f) continue;
                _lowest = MathF.Min(_lowest, p.Position.Y - p.Size);
                _highest = MathF.Max(_highest, p.Position.Y + p.Size);
                float spin = (p.Age * 6f) + i;
                var m = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromYawPitchRoll(spin, spin * 0.7f, 0f) * Matrix4x4.CreateTranslation(p.Position);
                _batches.AddOrdered(cube, 0, new ShapeInstance(m, p.Color.ToVector4(), 0.55f, false));
            }
        }
    }

    /// <summary>Renders the shadow casters' depth from the sun.</summary>
    private void DrawShadowMap(InstanceBatches.Range casters)
    {
        _shadow.Begin();
        Raylib.BeginMode3D(_dummy);
        Rlgl.SetCullFace(0); // back faces into the map keep lit surfaces free of acne
        _batches.Draw(casters, _meshes, _shader.Depth.Id);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        _shadow.End();
    }

    private Vector3 SetLights(DirectionalLight? light, Engine.Rendering.Camera cam, Matrix4x4 clipToWindow)
    {
        var viewProjection = cam.ViewMatrixGl() * cam.ProjectionMatrixGl() * clipToWindow;
        var viewPos = cam.Transform.Position;
        if (light is null)
        {
            _shader.SetFrame(viewProjection, DefaultSun, new Vector3(0.8f, 0.77f, 0.7f), new Vector3(0.42f, 0.46f, 0.55f), new Vector3(0.25f, 0.23f, 0.22f), viewPos);
            return DefaultSun;
        }
        var dir = light.Direction;
        dir = dir.LengthSquared() < 1e-8f ? DefaultSun : Vector3.Normalize(dir);
        _shader.SetFrame(viewProjection, dir, light.Color.ToVector3() * light.Intensity, light.AmbientColor.ToVector3(), light.GroundColor.ToVector3(), viewPos);
        return dir;
    }

    public void Dispose()
    {
        _batches.Dispose();
        _shadow.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
    }
}
