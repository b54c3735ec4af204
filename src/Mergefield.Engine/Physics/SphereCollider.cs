using System.Numerics;

namespace Mergefield.Engine.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    internal override ShapeSettings Settings => new(Center, Vector3.Zero, Radius, 0f, 0);

    public override WorldShape GetWorldShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        float k = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return WorldShape.Sphere(t.TransformPoint(Center), MathF.Abs(Radius) * k);
    }
}
