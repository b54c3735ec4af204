using System.Numerics;
using Mergefield.Engine.Effects;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Raylib_cs;
using EColor = Mergefield.Engine.Rendering.Color;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Draws the 3D world with the engine camera's own matrices, so what is drawn matches Camera.WorldToScreenPoint
/// and the pointer ray casts. Opaque shapes first, then see-through shapes and ground sprites without depth writes.
/// </summary>
internal sealed unsafe class ScenePass : IDisposable
{
    private static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private readonly UnitMeshes _meshes;
    private readonly LitShader _shader;
    private readonly SpriteLibrary _sprites;
    private Material _material;
    private Material _depthMaterial;
    private readonly ShadowMap _shadow;
    private readonly Texture2D _white;
    private readonly List<ShapeRenderer> _transparent = new();
    private readonly List<SpriteRenderer> _spriteOrder = new();
    private Camera3D _dummy = new(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);

    /// <summary>False for a pass that draws into a texture of its own: the sun's depth pass would end that target.</summary>
    private readonly bool _castShadows;

    public ScenePass(SpriteLibrary sprites, bool castShadows = true)
    {
        _sprites = sprites;
        _castShadows = castShadows;
        _meshes = new UnitMeshes();
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _white = _material.Maps[0].Texture;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _shadow = new ShadowMap();
    }

    /// <summary>False when the machine's GL cannot render the sun's depth; the world is then drawn without shadows.</summary>
    public bool ShadowsAvailable => _shadow.IsAvailable;

    /// <summary>Shapes drawn last frame (for the log and benchmarks).</summary>
    public int DrawnShapes { get; private set; }

    public void Draw(World world, Engine.Rendering.Camera cam)
    {
        var reg = world.Rendering;
        var sunDir = SetLights(reg.MainLight, cam.transform.position);
        bool shadows = _castShadows && DrawShadowMap(reg.Shapes, cam, sunDir);

        Raylib.BeginMode3D(_dummy);
        Rlgl.SetMatrixProjection(cam.ProjectionMatrixGl().ToRl());
        Rlgl.SetMatrixModelView(cam.ViewMatrixGl().ToRl());
        // The view flips Z (engine is left-handed), which turns front faces clockwise on screen.
        Rlgl.SetCullFace(0);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
            Rlgl.EnableTexture(_shadow.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        _shader.SetShadow(shadows, _shadow.LightViewProjection, 1f / ShadowMap.Size);

        int drawn = 0;
        _transparent.Clear();
        var shapes = reg.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!s.isVisible) continue;
            if (s.color.a < 0.999f) { _transparent.Add(s); continue; }
            DrawShape(s);
            drawn++;
        }

        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            DrawShape(_transparent[i]);
            drawn++;
        }
        DrawSprites(reg.Sprites);
        drawn += DrawParticles(reg.Bursts);
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        DrawnShapes = drawn;
    }

    /// <summary>Renders the shadow casters' depth from the sun, over the ground the camera looks at.</summary>
    private bool DrawShadowMap(IReadOnlyList<ShapeRenderer> shapes, Engine.Rendering.Camera cam, Vector3 sunDir)
    {
        if (!_shadow.IsAvailable) return false;
        var t = cam.transform;
        var pos = t.position;
        var fwd = t.forward;
        var focus = fwd.Y < -0.05f && pos.Y > 0f ? pos + fwd * (-pos.Y / fwd.Y) : pos + fwd * 10f;
        float radius = Math.Clamp(Vector3.Distance(pos, focus) * 0.9f, 5f, 40f);
        _shadow.Fit(focus, sunDir, radius);

        _shadow.Begin();
        Raylib.BeginMode3D(_dummy);
        Rlgl.SetMatrixProjection(_shadow.LightProjection.ToRl());
        Rlgl.SetMatrixModelView(_shadow.LightView.ToRl());
        Rlgl.SetCullFace(0); // back faces into the map keep lit surfaces free of acne
        var saved = _material;
        _material = _depthMaterial;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.castShadow && s.isVisible && s.color.a >= 0.999f && s.emissive < 0.99f) DrawGeometry(s);
        }
        _material = saved;
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        ShadowMap.End();
        return true;
    }

    private Vector3 SetLights(DirectionalLight? light, Vector3 viewPos)
    {
        if (light is null)
        {
            _shader.SetFrame(DefaultSun, new Vector3(0.8f, 0.77f, 0.7f), new Vector3(0.42f, 0.46f, 0.55f), new Vector3(0.25f, 0.23f, 0.22f), viewPos);
            return DefaultSun;
        }
        var dir = light.direction;
        dir = dir.LengthSquared() < 1e-8f ? DefaultSun : Vector3.Normalize(dir);
        _shader.SetFrame(dir, light.color.ToVector3() * light.intensity, light.ambientColor.ToVector3(), light.groundColor.ToVector3(), viewPos);
        return dir;
    }

    private void DrawShape(ShapeRenderer s)
    {
        _shader.SetSurface(s.emissive, false);
        SetMaterial(_white, s.color);
        DrawGeometry(s);
    }

    private void DrawGeometry(ShapeRenderer s)
    {
        var kind = s.shape;
        var t = s.transform;
        if (kind == ShapeKind.Capsule)
        {
            DrawCapsule(t.lossyScale, Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position));
            return;
        }
        var m = kind == ShapeKind.Cube || kind == ShapeKind.Sphere || kind == ShapeKind.Plane
            ? t.localToWorldMatrix
            : UnitMeshes.PreTransform(kind) * t.localToWorldMatrix;
        Raylib.DrawMesh(_meshes[kind], _material, m.ToRl());
    }

    /// <summary>A capsule keeps round ends under any scale: a cylinder for the straight part, spheres for the ends.</summary>
    private void DrawCapsule(Vector3 scale, Matrix4x4 rotTrans)
    {
        float diameter = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float body = MathF.Max(MathF.Abs(scale.Y) - diameter, 0f);
        var cyl = UnitMeshes.PreTransform(ShapeKind.Cylinder) * Matrix4x4.CreateScale(scale.X, body, scale.Z) * rotTrans;
        if (body > 1e-4f) Raylib.DrawMesh(_meshes[ShapeKind.Cylinder], _material, cyl.ToRl());
        var capScale = Matrix4x4.CreateScale(scale.X, diameter, scale.Z);
        var top = capScale * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * rotTrans;
        var bottom = capScale * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * rotTrans;
        Raylib.DrawMesh(_meshes[ShapeKind.Sphere], _material, top.ToRl());
        Raylib.DrawMesh(_meshes[ShapeKind.Sphere], _material, bottom.ToRl());
    }

    private void DrawSprites(IReadOnlyList<SpriteRenderer> sprites)
    {
        _spriteOrder.Clear();
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i].isVisible && sprites[i].color.a > 0f) _spriteOrder.Add(sprites[i]);
        // Insertion sort by order: stable, allocation-free, and the list is nearly sorted frame to frame.
        for (int i = 1; i < _spriteOrder.Count; i++)
        {
            var x = _spriteOrder[i];
            int j = i - 1;
            while (j >= 0 && _spriteOrder[j].sortingOrder > x.sortingOrder)
            {
                _spriteOrder[j + 1] = _spriteOrder[j];
                j--;
            }
            _spriteOrder[j + 1] = x;
        }

        _shader.SetSurface(0f, true);
        var plane = _meshes[ShapeKind.Plane];
        for (int i = 0; i < _spriteOrder.Count; i++)
        {
            var s = _spriteOrder[i];
            SetMaterial(_sprites.Get(s.spriteName), s.color);
            var m = Matrix4x4.CreateScale(s.size.X, 1f, s.size.Y) * s.transform.localToWorldMatrix;
            Raylib.DrawMesh(plane, _material, m.ToRl());
        }
        SetMaterial(_white, EColor.white);
    }

    /// <summary>Particles as small spinning cubes, lit like the world so they read as bits of stuff.</summary>
    private int DrawParticles(IReadOnlyList<ParticleBurst> bursts)
    {
        int n = 0;
        var cube = _meshes[ShapeKind.Cube];
        _shader.SetSurface(0.55f, false);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (!burst.isPlaying || !burst.isActiveAndEnabled) continue;
            var ps = burst.particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                if (!p.alive || p.size <= 0f || p.color.a <= 0f) continue;
                SetMaterial(_white, p.color);
                float spin = (p.age * 6f) + i;
                var m = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateFromYawPitchRoll(spin, spin * 0.7f, 0f) * Matrix4x4.CreateTranslation(p.position);
                Raylib.DrawMesh(cube, _material, m.ToRl());
                n++;
            }
        }
        return n;
    }

    private void SetMaterial(Texture2D texture, EColor color)
    {
        _material.Maps[0].Texture = texture;
        _material.Maps[0].Color = color.ToRl();
    }

    public void Dispose()
    {
        _material.Maps[0].Texture = _white;
        _shadow.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
    }
}
