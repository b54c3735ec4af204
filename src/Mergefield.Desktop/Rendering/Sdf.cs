/*
 * Measures how far a point lies from simple shapes and turns that distance into blended pixels. A
 * painter takes a distance from one of the shape methods, passes it to Cover for an antialiased
 * coverage, and gives that to Over to layer the colour. Star and Heart are built from the simpler
 * shapes.
 */
using System.Numerics;

namespace Mergefield.Desktop.Rendering;

/// <summary>Signed distances (negative inside) for painting procedural sprites, in sprite units (-1..1, y down).</summary>
internal static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    public static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs((p - c).Length() - r) - halfWidth;

    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        // half includes the rounded corners: with half (0.5, 0.3) and radius 0.1, a point 0.5 to
        // the right gives q = (0.1, -0.2) and a distance of 0.
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping keeps the nearest point between the ends, which rounds the caps; a and b must
        // differ, or this divides zero by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    /// <summary>A convex polygon given clockwise or anticlockwise; exact outside, a fair estimate inside.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        // Distances stay squared through the loop, so one square root at the end is enough.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge that crosses the point's horizontal line on one side of
            // it; an odd number of flips means inside.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static float Star(Vector2 p, Vector2 c, float outer, float inner)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up with y down, then steps 36 degrees between outer
            // and inner points.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, pts);
    }

    public static float Heart(Vector2 p, Vector2 c, float size)
    {
        // Two circles and a triangle pointing down.
        var q = (p - c) / size;
        float left = Circle(q, new Vector2(-0.5f, -0.25f), 0.52f);
        float right = Circle(q, new Vector2(0.5f, -0.25f), 0.52f);
        Span<Vector2> tri = stackalloc Vector2[] { new(-0.98f, -0.05f), new(0.98f, -0.05f), new(0f, 0.95f) };
        float t = Polygon(q, tri);
        // The minimum joins the three shapes, and multiplying by size turns the distance back into
        // sprite units.
        return MathF.Min(MathF.Min(left, right), t) * size;
    }

    /// <summary>Coverage of a pixel by a shape, smoothed over one pixel.</summary>
    public static float Cover(float d, float pixel) => Math.Clamp(0.5f - d / pixel, 0f, 1f);

    /// <summary>Paints src over dst (straight alpha).</summary>
    public static void Over(ref Vector4 dst, Vector4 src, float coverage)
    {
        float a = src.W * coverage;
        if (a <= 0f) return;
        float outA = a + dst.W * (1f - a);
        // Dividing by the resulting alpha keeps colour straight: half coverage over a clear pixel
        // gives alpha 0.5 with the source colour undimmed.
        var rgb = (new Vector3(src.X, src.Y, src.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / MathF.Max(outA, 1e-6f);
        dst = new Vector4(rgb, outA);
    }
}
