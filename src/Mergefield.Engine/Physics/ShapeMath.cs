using System.Numerics;

namespace Mergefield.Engine.Physics;

/// <summary>How two shapes meet: the direction that moves the second out of the first, how deep they overlap, and a contact point.</summary>
public readonly record struct ShapeContact(Vector3 Normal, float Depth, Vector3 Point)
{
    /// <summary>Overlapping or exactly touching.</summary>
    public bool Touching => Depth >= 0f;
}

/// <summary>
/// Overlap tests between world shapes. Each returns the penetration depth: positive when overlapping,
/// negative (the gap, exact for round shapes, a lower bound for boxes) when apart.
/// </summary>
public static class ShapeMath
{
    private const float Epsilon = 1e-6f;

    public static ShapeContact Collide(in WorldShape a, in WorldShape b)
    {
        switch (a.Kind)
        {
            case WorldShapeKind.Box when b.Kind == WorldShapeKind.Box:
                return BoxBox(a, b);
            case WorldShapeKind.Box:
                return Flip(RoundBox(b, a));
            default:
                return b.Kind == WorldShapeKind.Box ? RoundBox(a, b) : RoundRound(a, b);
        }
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b) => Collide(a, b).Touching;

    private static ShapeContact Flip(ShapeContact c) => new(-c.Normal, c.Depth, c.Point);

    /// <summary>Spheres and capsules: the closest points of their segments, then two spheres.</summary>
    private static ShapeContact RoundRound(in WorldShape a, in WorldShape b)
    {
        ClosestBetweenSegments(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        return SphereSphere(ca, a.Radius, cb, b.Radius);
    }

    public static ShapeContact SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb)
    {
        var d = cb - ca;
        float dist = d.Length();
        // Coincident centres have no direction; pick a horizontal one so fighters spawned together slide apart.
        var n = dist > Epsilon ? d / dist : Vector3.UnitX;
        float depth = ra + rb - dist;
        return new ShapeContact(n, depth, ca + n * (ra - depth * 0.5f));
    }

    /// <summary>A sphere or capsule (a) against an oriented box (b).</summary>
    private static ShapeContact RoundBox(in WorldShape a, in WorldShape box)
    {
        var s = a.P0;
        if (a.Kind == WorldShapeKind.Capsule)
        {
            // Walk between the segment and the box a few times to find the segment point nearest the box.
            s = ClosestOnSegment(a.P0, a.P1, box.Center);
            for (int i = 0; i < 3; i++)
            {
                var q = ClosestOnBox(box, s, out _);
                s = ClosestOnSegment(a.P0, a.P1, q);
            }
        }
        return Flip(BoxSphere(box, s, a.Radius));
    }

    /// <summary>Box (a) against a sphere (b); the normal points from the box toward the sphere.</summary>
    public static ShapeContact BoxSphere(in WorldShape box, Vector3 center, float radius)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(center - box.Center, inv);
        var h = box.HalfExtents;
        var q = Vector3.Clamp(local, -h, h);
        var d = local - q;
        float dist = d.Length();
        if (dist > Epsilon)
        {
            var n = Vector3.Transform(d / dist, box.Rotation);
            float depth = radius - dist;
            return new ShapeContact(n, depth, box.Center + Vector3.Transform(q, box.Rotation));
        }
        // The centre is inside: leave through the nearest face.
        var gap = h - Vector3.Abs(local);
        Vector3 axis;
        float face;
        if (gap.X <= gap.Y && gap.X <= gap.Z) { axis = new Vector3(local.X < 0 ? -1 : 1, 0, 0); face = gap.X; }
        else if (gap.Y <= gap.Z) { axis = new Vector3(0, local.Y < 0 ? -1 : 1, 0); face = gap.Y; }
        else { axis = new Vector3(0, 0, local.Z < 0 ? -1 : 1); face = gap.Z; }
        var onFace = local + axis * face;
        return new ShapeContact(Vector3.Transform(axis, box.Rotation), radius + face, box.Center + Vector3.Transform(onFace, box.Rotation));
    }

    /// <summary>Two oriented boxes by separating axes; the least overlapping axis is the push direction.</summary>
    private static ShapeContact BoxBox(in WorldShape a, in WorldShape b)
    {
        float best = BoxBoxDepth(a, b, float.NegativeInfinity, out var bestAxis);
        var pa = ClosestOnBox(a, b.Center, out _);
        var pb = ClosestOnBox(b, a.Center, out _);
        return new ShapeContact(bestAxis, best, (pa + pb) * 0.5f);
    }

    /// <summary>
    /// Whether two shapes touch, decided exactly as <see cref="Collide"/> decides it (depth not below zero), for a
    /// trigger, which needs no normal and no contact point: a box pair stops at the first axis that shows a gap.
    /// </summary>
    public static bool TriggerTouches(in WorldShape a, in WorldShape b)
    {
        float depth = a.Kind == WorldShapeKind.Box && b.Kind == WorldShapeKind.Box
            ? BoxBoxDepth(a, b, 0f, out _)
            : Collide(a, b).Depth;
        return !(depth < 0f);
    }

    /// <summary>
    /// The separating-axis depth of two oriented boxes and its axis (from a toward b). The depth only falls from
    /// axis to axis, so once it is below <paramref name="stopBelow"/> the rest cannot change the answer to "below it?".
    /// </summary>
    private static float BoxBoxDepth(in WorldShape a, in WorldShape b, float stopBelow, out Vector3 bestAxis)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        ax[0] = Vector3.Transform(Vector3.UnitX, a.Rotation);
        ax[1] = Vector3.Transform(Vector3.UnitY, a.Rotation);
        ax[2] = Vector3.Transform(Vector3.UnitZ, a.Rotation);
        bx[0] = Vector3.Transform(Vector3.UnitX, b.Rotation);
        bx[1] = Vector3.Transform(Vector3.UnitY, b.Rotation);
        bx[2] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
        var t = b.Center - a.Center;

        float best = float.MaxValue;
        bestAxis = Vector3.UnitX;
        for (int i = 0; i < 15; i++)
        {
            Vector3 l;
            if (i < 3) l = ax[i];
            else if (i < 6) l = bx[i - 3];
            else
            {
                l = Vector3.Cross(ax[(i - 6) / 3], bx[(i - 6) % 3]);
                float len = l.Length();
                if (len < 1e-4f) continue; // parallel edges: already covered by the face axes
                l /= len;
            }
            float ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(ax[0], l)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(ax[1], l)) + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(ax[2], l));
            float rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(bx[0], l)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(bx[1], l)) + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(bx[2], l));
            float dt = Vector3.Dot(t, l);
            float overlap = ra + rb - MathF.Abs(dt);
            // Prefer face axes on ties (small bias), they give steadier pushes.
            if (overlap < best - (i < 6 ? 0f : 1e-4f))
            {
                best = overlap;
                bestAxis = dt < 0 ? -l : l;
                if (best < stopBelow) break;
            }
        }
        return best;
    }

    /// <summary>The point of the box nearest to a world point (the point itself when inside).</summary>
    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 point, out bool inside)
    {
        var local = Vector3.Transform(point - box.Center, Quaternion.Conjugate(box.Rotation));
        var q = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        inside = q == local;
        return box.Center + Vector3.Transform(q, box.Rotation);
    }

    public static Vector3 ClosestOnSegment(Vector3 p0, Vector3 p1, Vector3 point)
    {
        var d = p1 - p0;
        float len2 = d.LengthSquared();
        if (len2 < Epsilon) return p0;
        float s = Math.Clamp(Vector3.Dot(point - p0, d) / len2, 0f, 1f);
        return p0 + d * s;
    }

    /// <summary>Closest points of two segments p0-p1 and q0-q1.</summary>
    public static void ClosestBetweenSegments(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        onP = p0 + d1 * s;
        onQ = q0 + d2 * t;
    }
}
