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
    public float fieldOfView = 60f; // vertical, degrees
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.45f, 0.7f, 0.95f, 1f);

    protected internal override void OnAttachedToWorld() => World.Rendering.Register(this);
    protected internal override void OnDetachedFromWorld() => World.Rendering.Unregister(this);

    /// <summary>A ray from the camera through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = World.Screen;
        float aspect = (float)s.width / s.height;
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        float ndcX = screen.X / s.width * 2f - 1f;
        float ndcY = 1f - screen.Y / s.height * 2f;
        var dirCam = Vector3.Normalize(new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f));
        var dir = Vector3.Transform(dirCam, transform.rotation);
        return new Ray(transform.position, dir);
    }

    /// <summary>Screen point (pixels, origin top left) of a world point and its depth along the view; depth ≤ 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = World.Screen;
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float aspect = (float)s.width / s.height;
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        if (local.Z <= 1e-5f) return new Vector3(0, 0, local.Z);
        float ndcX = local.X / (local.Z * tanHalf * aspect);
        float ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * s.width, (1f - ndcY) * 0.5f * s.height, local.Z);
    }

    /// <summary>World-to-view matrix in the right-handed, -Z forward convention of OpenGL (row vectors).</summary>
    public Matrix4x4 ViewMatrixGl()
    {
        var camToWorld = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
        Matrix4x4.Invert(camToWorld, out var worldToCam);
        // Flip Z so the camera's forward becomes -Z; this mirrors handedness, so the renderer culls front faces.
        return worldToCam * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    public Matrix4x4 ProjectionMatrixGl()
    {
        var s = World.Screen;
        return Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * Mathx.Deg2Rad, (float)s.width / s.height, nearClipPlane, farClipPlane);
    }
}
