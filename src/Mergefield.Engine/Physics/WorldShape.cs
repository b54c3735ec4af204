using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mergefield.Engine.Physics;

public enum WorldShapeKind
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>A collider's shape placed in the world: a sphere, an oriented box or a capsule segment with a radius.</summary>
public readonly struct WorldShape
{
    public readonly WorldShapeKind Kind;

    /// <summary>Sphere and box centre; midpoint of a capsule's segment.</summary>
    public readonly Vector3 Center;

    /// <summary>Box orientation.</summary>
    public readonly Quaternion Rotation;

    /// <summary>Box half extents along its own axes.</summary>
    public readonly Vector3 HalfExtents;

    /// <summary>Sphere and capsule radius.</summary>
    public readonly float Radius;

    /// <summary>Capsule segment ends (both equal the centre for other shapes).</summary>
    public readonly Vector3 P0, P1;

    private WorldShape(WorldShapeKind kind, Vector3 center, Quaternion rotation, Vector3 half, float radius, Vector3 p0, Vector3 p1)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        HalfExtents = half;
        Radius = radius;
        P0 = p0;
        P1 = p1;
    }

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new(WorldShapeKind.Sphere, center, Quaternion.Identity, Vector3.Zero, radius, center, center);

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new(WorldShapeKind.Box, center, Quaternion.Normalize(rotation), halfExtents, 0f, center, center);

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) =>
        new(WorldShapeKind.Capsule, (p0 + p1) * 0.5f, Quaternion.Identity, Vector3.Zero, radius, p0, p1);

    internal static bool SameBits(in WorldShape x, in WorldShape y) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<WorldShape>(in x)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<WorldShape>(in y)));

    public Aabb Bounds()
    {
        switch (Kind)
        {
            case WorldShapeKind.Box:
                {
                    var ax = Vector3.Abs(Vector3.Transform(Vector3.UnitX, Rotation) * HalfExtents.X);
                    var ay = Vector3.Abs(Vector3.Transform(Vector3.UnitY, Rotation) * HalfExtents.Y);
                    var az = Vector3.Abs(Vector3.Transform(Vector3.UnitZ, Rotation) * HalfExtents.Z);
                    var e = ax + ay + az;
                    return new Aabb(Center - e, Center + e);
                }
            default:
                {
                    var r = new Vector3(Radius);
                    return new Aabb(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
                }
        }
    }

    /// <summary>The point of the shape nearest to a world point; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (Kind == WorldShapeKind.Box) return ShapeMath.ClosestOnBox(this, point, out _);
        var onSegment = ShapeMath.ClosestOnSegment(P0, P1, point);
        var d = point - onSegment;
        float len = d.Length();
        return len <= Radius ? point : onSegment + d * (Radius / len);
    }

    /// <summary>True when the world point lies inside the shape (the surface counts as inside).</summary>
    public bool Contains(Vector3 point)
    {
        switch (Kind)
        {
            case WorldShapeKind.Box:
                {
                    var local = Vector3.Transform(point - Center, Quaternion.Conjugate(Rotation));
                    var a = Vector3.Abs(local);
                    return a.X <= HalfExtents.X && a.Y <= HalfExtents.Y && a.Z <= HalfExtents.Z;
                }
            default:
                return Vector3.DistanceSquared(point, ShapeMath.ClosestOnSegment(P0, P1, point)) <= Radius * Radius;
        }
    }
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    // Inlined and without branches (the same six comparisons, all made): the sweep tests a pair of boxes in every
    // turn of its inner loop, and which of them fail cannot be foretold.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(in Aabb o) =>
        (Min.X <= o.Max.X) & (Max.X >= o.Min.X) & (Min.Y <= o.Max.Y) & (Max.Y >= o.Min.Y) & (Min.Z <= o.Max.Z) & (Max.Z >= o.Min.Z);

    public Aabb Expanded(float by) => new(Min - new Vector3(by), Max + new Vector3(by));
}
