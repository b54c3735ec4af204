using System.Numerics;

namespace Mergefield.Engine.Physics;

/// <summary>A box, turned with the transform and stretched by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    public override WorldShape GetWorldShape()
    {
        var t = Transform;
        var half = Vector3.Abs(_size * t.LossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(_center), t.Rotation, half);
    }
}
