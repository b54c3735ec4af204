using System.Numerics;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z), up +Y, screen right = +X.
/// The renderer takes its matrices from here so drawing and ray casts always agree.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 60f; // vertical, degrees
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public Color BackgroundColor = new(0.45f, 0.7f, 0.95f, 1f);

    protected internal override void OnAttachedToWorld() => World.Rendering.Register(this);
    protected internal override void OnDetachedFromWorld() => World.Rendering.Unregister(this);

    /// <summary>A ray from the camera through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = World.Screen;
        float aspect = (float)s.Width / s.Height;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        float ndcX = screen.X / s.Width * 2f - 1f;
        float ndcY = 1f - screen.Y / s.Height * 2f;
        var dirCam = Vector3.Normalize(new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f));
        var dir = Vector3.Transform(dirCam, Transform.Rotation);
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Screen point (pixels, origin top left) of a world point and its depth along the view; depth ≤ 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Projection().WorldToScreenPoint(world);

    /// <summary>The camera's view as it stands now, for projecting many points in a row.</summary>
    internal CameraProjection Projection() => new(this);

    /// <summary>World-to-view matrix in the right-handed, -Z forward convention of OpenGL (row vectors).</summary>
    public Matrix4x4 ViewMatrixGl()
    {
        var camToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        Matrix4x4.Invert(camToWorld, out var worldToCam);
        // Flip Z so the camera's forward becomes -Z; this mirrors handedness, so the renderer culls front faces.
        return worldToCam * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    public Matrix4x4 ProjectionMatrixGl()
    {
        var s = World.Screen;
        return Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * Mathx.Deg2Rad, (float)s.Width / s.Height, NearClipPlane, FarClipPlane);
    }
}

/// <summary>A camera's placement and lens taken once, so each projected point does not walk the camera's parents again.</summary>
internal readonly struct CameraProjection
{
    private readonly Vector3 _position;
    private readonly Quaternion _toView;
    private readonly float _aspect, _tanHalf;
    private readonly int _width, _height;

    public CameraProjection(Camera camera)
    {
        var s = camera.World.Screen;
        var t = camera.Transform;
        _position = t.Position;
        _toView = Quaternion.Inverse(t.Rotation);
        _aspect = (float)s.Width / s.Height;
        _tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
        _width = s.Width;
        _height = s.Height;
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - _position, _toView);
        if (local.Z <= 1e-5f) return new Vector3(0, 0, local.Z);
        float ndcX = local.X / (local.Z * _tanHalf * _aspect);
        float ndcY = local.Y / (local.Z * _tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * _width, (1f - ndcY) * 0.5f * _height, local.Z);
    }
}
