using System.Numerics;

namespace Mergefield.Engine.Physics;

/// <summary>
/// A capsule: a segment along a local axis (0 = X, 1 = Y, 2 = Z) with a radius. The height counts the round ends;
/// a height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    internal override ShapeSettings Settings => new(Center, Vector3.Zero, Radius, Height, Direction);

    public override WorldShape GetWorldShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        Vector3 axis;
        float along, across;
        switch (Direction)
        {
            case 0: axis = Vector3.UnitX; along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case 2: axis = Vector3.UnitZ; along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: axis = Vector3.UnitY; along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        float r = MathF.Abs(Radius) * across;
        float halfSegment = MathF.Max(0f, MathF.Abs(Height) * along * 0.5f - r);
        var c = t.TransformPoint(Center);
        var d = Vector3.Transform(axis, t.Rotation) * halfSegment;
        return WorldShape.Capsule(c - d, c + d, r);
    }
}
