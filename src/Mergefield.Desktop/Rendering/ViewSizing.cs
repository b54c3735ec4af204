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

    public ViewSizing(Engine.Rendering.Camera cam, int screenWidth, int screenHeight)
    {
        var t = cam.transform;
        _position = t.position;
        _toView = Quaternion.Inverse(t.rotation);
        _tanY = MathF.Tan(cam.fieldOfView * 0.5f * Mathx.Deg2Rad);
        _tanX = _tanY * screenWidth / Math.Max(screenHeight, 1);
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _near = cam.nearClipPlane;
        _far = cam.farClipPlane;
        _pixelsAtOne = screenHeight * 0.5f / _tanY;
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
