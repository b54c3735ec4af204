using System.Numerics;

namespace Mergefield.Engine.Physics;

/// <summary>A box, turned with the transform and stretched by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override WorldShape GetWorldShape()
    {
        var t = transform;
        var half = Vector3.Abs(size * t.lossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(center), t.rotation, half);
    }
}
