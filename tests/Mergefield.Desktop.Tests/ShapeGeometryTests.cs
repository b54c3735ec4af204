/*
 * Checks the generated meshes by arithmetic alone, with no window. Each theory runs once for each
 * name in Shapes, and Make turns that name into a mesh. The first theory walks the index buffer
 * and compares winding, outward direction and vertex normals; the second measures the box round
 * the positions.
 */
using System.Numerics;
using Mergefield.Desktop.Rendering;

namespace Mergefield.Desktop.Tests;

public class ShapeGeometryTests
{
    public static TheoryData<string> Shapes => new()
    {
        "cube", "plane", "sphere 6x4", "sphere 10x6", "sphere 16", "sphere 28x20", "cylinder 6", "cylinder 28x8", "cone 6", "cone 12", "cone 28x8",
        "dome 6x4", "dome 16", "dome 28x20", "tube 6", "tube 28x8",
    };

    /// <summary>
    /// The word picks the shape and the numbers its detail: "sphere 10x6" passes 10 and 6, "sphere
    /// 16" passes 16 and 8, "cone 6" passes 6 and 1. An unknown word builds a plane when it stands
    /// alone and a cone when detail follows, so a new shape needs its own case here.
    /// </summary>
    private static ShapeGeometry Make(string name)
    {
        var parts = name.Split(' ');
        if (parts.Length == 1) return parts[0] == "cube" ? ShapeGeometry.Cube() : ShapeGeometry.Plane();
        var detail = parts[1].Split('x');
        int slices = int.Parse(detail[0], System.Globalization.CultureInfo.InvariantCulture);
        int second = detail.Length > 1 ? int.Parse(detail[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        return parts[0] switch
        {
            "sphere" => ShapeGeometry.Sphere(slices, second > 0 ? second : slices / 2),
            "cylinder" => ShapeGeometry.Cylinder(slices, Math.Max(second, 1)),
            "dome" => ShapeGeometry.Dome(slices, second > 0 ? second : slices / 2),
            "tube" => ShapeGeometry.Tube(slices, Math.Max(second, 1)),
            _ => ShapeGeometry.Cone(slices, Math.Max(second, 1)),
        };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_out_and_agrees_with_its_vertex_normals(string name)
    {
        var g = Make(name);
        var p = g.Positions;
        var n = g.Normals;
        var idx = g.Indices;
        Assert.True(g.TriangleCount > 0, $"was {g.TriangleCount}");
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            // The cross product's direction follows the order of the three indices, so swapping
            // two of them flips it. Its length is twice the triangle's area, near zero when
            // corners coincide or lie in line.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{name}: triangle {t / 3} is degenerate");
            // The unit shapes are convex round their centre; the plane faces +Y.
            var outward = name == "plane" ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{name}: triangle {t / 3} faces inward");
            // Smooth normals may lean away from the flat face, so only an angle under 90 degrees
            // is asked for.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, n[idx[t + k]]) > 0f, $"{name}: triangle {t / 3} disagrees with a vertex normal");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Fits_the_unit_shape_the_engine_describes(string name)
    {
        var g = Make(name);
        // Starting from the opposite extremes lets the first vertex set both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in g.Positions)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
            if (name.StartsWith("sphere", StringComparison.Ordinal) || name.StartsWith("dome", StringComparison.Ordinal)) Assert.Equal(0.5f, v.Length(), 4);
        }
        // Centred, diameter and height 1; round outlines are drawn inside the true curve (by a 6-gon's worth at most).
        Assert.True(Vector3.Max(max, -min).Length() <= MathF.Sqrt(0.75f) + 1e-4f, $"{name} reaches past the unit box");
        float flat = name == "plane" ? 0f : 0.5f;
        Assert.Equal(flat, max.Y, 4);
        // A capsule's end is the sphere's upper half, open at its equator.
        Assert.Equal(name.StartsWith("dome", StringComparison.Ordinal) ? 0f : -flat, min.Y, 4);
        // A hexagon with corners on the X axis reaches 0.5 along X but only 0.5 × cos 30°, about
        // 0.433, along Z.
        foreach (float extent in new[] { max.X, -min.X, max.Z, -min.Z })
            Assert.InRange(extent, 0.5f * MathF.Cos(MathF.PI / 6f) - 1e-4f, 0.5f + 1e-4f);
    }
}
