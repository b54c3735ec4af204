using System.Numerics;

namespace Mergefield.Engine.Physics;

/// <summary>A box, turned with the transform and stretched by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    internal override ShapeSettings Settings => new(Center, Size, 0f, 0f, 0);

    public override WorldShape GetWorldShape()
    {
        var t = Transform;
        var half = Vector3.Abs(Size * t.LossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, half);
    }
}
