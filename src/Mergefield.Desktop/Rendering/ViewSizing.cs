using System.Numerics;
using Mergefield.Engine.Mathematics;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// The camera's view for the frame, to tell whether a bounding sphere can be seen and how many pixels a radius
/// covers at its distance.
/// </summary>
internal readonly struct ViewSizing
{
    private readonly Vector3 _position;
    private readonly Quaternion _toView;
    private readonly float _tanX, _tanY, _secX, _secY, _near, _far, _pixelsAtOne;

    /// <param name="clipToWindow">The play area's clip space widened to the window: what lies in the margins is seen too.</param>
    /// <param name="pixelScale">Pixels drawn per pixel of the screen (below one when the world's picture is smaller).</param>
    public ViewSizing(Engine.Rendering.Camera cam, int screenWidth, int screenHeight, Matrix4x4 clipToWindow, float pixelScale = 1f)
    {
        var t = cam.Transform;
        _position = t.Position;
        _toView = Quaternion.Inverse(t.Rotation);
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad);
        // The window shows (1 + offset) / scale times the play area's half-extent on each axis.
        _tanY = tan * (1f + MathF.Abs(clipToWindow.M42)) / clipToWindow.M22;
        _tanX = tan * screenWidth / Math.Max(screenHeight, 1) * (1f + MathF.Abs(clipToWindow.M41)) / clipToWindow.M11;
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _near = cam.NearClipPlane;
        _far = cam.FarClipPlane;
        _pixelsAtOne = screenHeight * pixelScale * 0.5f / tan;
    }

    /// <summary>Distance along the view (the camera looks along +Z of its own space).</summary>
    public float Depth(Vector3 centre) => Vector3.Transform(centre - _position, _toView).Z;

    /// <summary>False when the sphere lies wholly outside the view.</summary>
    public bool CanSee(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre - _position, _toView);
        if (p.Z < _near - radius || p.Z > _far + radius) return false;
        return MathF.Abs(p.X) <= p.Z * _tanX + radius * _secX && MathF.Abs(p.Y) <= p.Z * _tanY + radius * _secY;
    }

    /// <summary>Pixels on screen that a radius at the given depth spans (large when the shape reaches the camera).</summary>
    public float Pixels(float radius, float depth) => radius * _pixelsAtOne / MathF.Max(depth, _near);
}
