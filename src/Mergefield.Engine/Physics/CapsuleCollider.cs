using System.Numerics;

namespace Mergefield.Engine.Physics;

/// <summary>
/// A capsule: a segment along a local axis (0 = X, 1 = Y, 2 = Z) with a radius. The height counts the round ends;
/// a height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => Set(ref _height, value);
    }

    public int Direction
    {
        get => _direction;
        set => Set(ref _direction, value);
    }

    public override WorldShape GetWorldShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        Vector3 axis;
        float along, across;
        switch (_direction)
        {
            case 0: axis = Vector3.UnitX; along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case 2: axis = Vector3.UnitZ; along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: axis = Vector3.UnitY; along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        float r = MathF.Abs(_radius) * across;
        float halfSegment = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - r);
        var c = t.TransformPoint(_center);
        var d = Vector3.Transform(axis, t.Rotation) * halfSegment;
        return WorldShape.Capsule(c - d, c + d, r);
    }
}
