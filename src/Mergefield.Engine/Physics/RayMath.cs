/*
 * Finds the distance at which a ray first meets a world shape; the ray casts in PhysicsWorld call
 * Intersect with a direction they have already normalized. Intersect picks a routine by the
 * shape's kind. A box is solved by three Slab calls narrowing one shared interval, a capsule by
 * its cylinder side plus a RaySphere at each end. The distance means something only when the
 * result is true.
 */
using System.Numerics;

namespace Mergefield.Engine.Physics;

/// <summary>
/// Ray against shape. The direction must be of unit length; the result is the distance to the first surface hit.
/// A ray that starts inside a shape does not hit it.
/// </summary>
public static class RayMath
{
    public static bool Intersect(in WorldShape shape, Vector3 origin, Vector3 dir, out float distance) => shape.Kind switch
    {
        WorldShapeKind.Box => RayBox(origin, dir, shape.Center, shape.Rotation, shape.HalfExtents, out distance),
        WorldShapeKind.Capsule => RayCapsule(origin, dir, shape.P0, shape.P1, shape.Radius, out distance),
        _ => RaySphere(origin, dir, shape.Center, shape.Radius, out distance),
    };

    public static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, out float distance)
    {
        distance = 0f;
        var m = origin - center;
        float b = Vector3.Dot(m, dir);
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f) return false; // starts inside
        if (b > 0f) return false;  // points away
        // A unit dir makes the quadratic t² + 2bt + c = 0. From (0,0,-5) along +Z at a unit sphere
        // on the origin: b = -5, c = 24, disc = 1, distance 4.
        float disc = b * b - c;
        if (disc < 0f) return false;
        distance = -b - MathF.Sqrt(disc);
        return distance >= 0f;
    }

    public static bool RayBox(Vector3 origin, Vector3 dir, Vector3 center, Quaternion rotation, Vector3 half, out float distance)
    {
        distance = 0f;
        // The conjugate inverts only a unit quaternion. Rotation keeps lengths, so distances found
        // in box space hold in the world.
        var inv = Quaternion.Conjugate(Quaternion.Normalize(rotation));
        var o = Vector3.Transform(origin - center, inv);
        var d = Vector3.Transform(dir, inv);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        if (!Slab(o.X, d.X, half.X, ref tMin, ref tMax)) return false;
        if (!Slab(o.Y, d.Y, half.Y, ref tMin, ref tMax)) return false;
        if (!Slab(o.Z, d.Z, half.Z, ref tMin, ref tMax)) return false;
        if (tMin < 0f) return false; // starts inside, or the box is behind
        distance = tMin;
        return true;
    }

    private static bool Slab(float o, float d, float h, ref float tMin, ref float tMax)
    {
        // A ray parallel to these faces never crosses them, so it leaves the interval alone and
        // passes only if it starts between them.
        if (MathF.Abs(d) < 1e-12f) return o >= -h && o <= h;
        float t1 = (-h - o) / d, t2 = (h - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    public static bool RayCapsule(Vector3 origin, Vector3 dir, Vector3 p0, Vector3 p1, float radius, out float distance)
    {
        distance = 0f;
        // Checks the whole segment, since a ray starting mid-capsule can lie outside both end
        // spheres and would hit one from within.
        if (Vector3.DistanceSquared(origin, ShapeMath.ClosestOnSegment(p0, p1, origin)) <= radius * radius) return false;
        var axis = p1 - p0;
        float len = axis.Length();
        float best = float.PositiveInfinity;
        if (len > 1e-6f)
        {
            var u = axis / len;
            var m = origin - p0;
            var dPerp = dir - u * Vector3.Dot(dir, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            float a = Vector3.Dot(dPerp, dPerp);
            // Along the axis the side is never crossed, so only the ends can be hit.
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(mPerp, dPerp);
                float c = Vector3.Dot(mPerp, mPerp) - radius * radius;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float t = (-b - MathF.Sqrt(disc)) / a;
                    float y = Vector3.Dot(m + dir * t, u);
                    // The quadratic describes an endless cylinder; a hit beyond the segment's ends
                    // is left to the spheres.
                    if (t >= 0f && y >= 0f && y <= len) best = t;
                }
            }
        }
        if (RaySphere(origin, dir, p0, radius, out float t0) && t0 < best) best = t0;
        if (RaySphere(origin, dir, p1, radius, out float t1) && t1 < best) best = t1;
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        return true;
    }
}
