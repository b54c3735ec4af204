using System.Numerics;
using System.Runtime.InteropServices;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Vertices of one unit shape as the engine describes it (centred, diameter and height 1), front faces
/// counter-clockwise seen from outside. Round shapes take their number of slices round the axis.
/// </summary>
internal sealed class ShapeGeometry
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    public ReadOnlySpan<Vector3> Positions => CollectionsMarshal.AsSpan(_positions);
    public ReadOnlySpan<Vector3> Normals => CollectionsMarshal.AsSpan(_normals);
    public ReadOnlySpan<Vector2> TexCoords => CollectionsMarshal.AsSpan(_uvs);
    public ReadOnlySpan<ushort> Indices => CollectionsMarshal.AsSpan(_indices);
    public int TriangleCount => _indices.Count / 3;

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        if (_positions.Count >= ushort.MaxValue) throw new InvalidOperationException("too many vertices for 16-bit indices");
        _positions.Add(p);
        _normals.Add(n);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    private void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private static Vector3 Around(int i, int slices, float radius, float y)
    {
        float a = MathF.Tau * i / slices;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    public static ShapeGeometry Cube()
    {
        var g = new ShapeGeometry();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes across the face, chosen so that u x v points out along n.
            var u = MathF.Abs(n.Y) > 0.5f ? new Vector3(n.Y, 0f, 0f) : new Vector3(-n.Z, 0f, n.X);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = g.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int b = g.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int d = g.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int e = g.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            g.Quad(a, b, d, e);
        }
        return g;
    }

    /// <summary>1 x 1 in XZ facing +Y; u runs along +X and v along +Z, as sprites expect.</summary>
    public static ShapeGeometry Plane()
    {
        var g = new ShapeGeometry();
        int a = g.Vertex(new Vector3(-0.5f, 0f, -0.5f), Vector3.UnitY, new Vector2(0, 0));
        int b = g.Vertex(new Vector3(0.5f, 0f, -0.5f), Vector3.UnitY, new Vector2(1, 0));
        int c = g.Vertex(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitY, new Vector2(1, 1));
        int d = g.Vertex(new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY, new Vector2(0, 1));
        g.Quad(a, d, c, b);
        return g;
    }

    /// <summary>A latitude-longitude sphere; <paramref name="rings"/> bands from pole to pole.</summary>
    public static ShapeGeometry Sphere(int slices, int rings)
    {
        var g = new ShapeGeometry();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            float y = MathF.Cos(polar) * 0.5f, ring = MathF.Sin(polar) * 0.5f;
            for (int s = 0; s <= slices; s++)
            {
                var p = Around(s, slices, ring, y);
                g.Vertex(p, Vector3.Normalize(p), new Vector2((float)s / slices, (float)r / rings));
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row + 1, d = a + row;
                // Seen from outside, +angle runs to the left and rings run down; the pole rows lose one triangle.
                if (r > 0) g.Triangle(a, b, c);
                if (r < rings - 1) g.Triangle(a, c, d);
            }
        }
        return g;
    }

    /// <summary>A closed cylinder; <paramref name="stacks"/> bands along the side (one is enough for the look).</summary>
    /// <summary>The upper half of <see cref="Sphere"/> (rings even), open at the equator: a capsule's end.</summary>
    public static ShapeGeometry Dome(int slices, int rings)
    {
        var whole = Sphere(slices, rings);
        var g = new ShapeGeometry();
        int row = slices + 1, kept = (rings / 2 + 1) * row;
        for (int i = 0; i < kept; i++) g.Vertex(whole._positions[i], whole._normals[i], whole._uvs[i]);
        // The sphere's vertices run from the top pole down, so the upper half's triangles use only the first rows.
        for (int t = 0; t < whole._indices.Count; t += 3)
            if (whole._indices[t] < kept && whole._indices[t + 1] < kept && whole._indices[t + 2] < kept)
                g.Triangle(whole._indices[t], whole._indices[t + 1], whole._indices[t + 2]);
        return g;
    }

    /// <summary>A <see cref="Cylinder"/> without its ends: a capsule's body, whose ends its domes close.</summary>
    public static ShapeGeometry Tube(int slices, int stacks = 1)
    {
        var g = new ShapeGeometry();
        g.Side(slices, stacks, 0.5f, 0.5f);
        return g;
    }

    public static ShapeGeometry Cylinder(int slices, int stacks = 1)
    {
        var g = new ShapeGeometry();
        g.Side(slices, stacks, 0.5f, 0.5f);
        g.Cap(slices, 0.5f, 0.5f, up: true);
        g.Cap(slices, -0.5f, 0.5f, up: false);
        return g;
    }

    /// <summary>A cone with its base at y = -0.5 and its tip at y = +0.5.</summary>
    public static ShapeGeometry Cone(int slices, int stacks = 1)
    {
        var g = new ShapeGeometry();
        g.Side(slices, stacks, 0.5f, 0f);
        g.Cap(slices, -0.5f, 0.5f, up: false);
        return g;
    }

    /// <summary>The side of a (possibly tapered) tube from y = -0.5 with <paramref name="bottom"/> radius to y = +0.5.</summary>
    private void Side(int slices, int stacks, float bottom, float top)
    {
        // Normals of a straight tube or a cone: radial, tilted up by the taper.
        float tilt = bottom - top;
        int first = _positions.Count;
        int row = slices + 1;
        for (int k = 0; k <= stacks; k++)
        {
            float t = (float)k / stacks;
            float radius = bottom + (top - bottom) * t;
            for (int s = 0; s <= slices; s++)
            {
                // At a cone's tip the ring collapses: give each tip vertex the normal of its slice's middle.
                float angleIndex = radius <= 0f ? s + 0.5f : s;
                float a = MathF.Tau * angleIndex / slices;
                var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                Vertex(radial * radius + new Vector3(0f, t - 0.5f, 0f), Vector3.Normalize(radial + new Vector3(0f, tilt, 0f)), new Vector2((float)s / slices, t));
            }
        }
        for (int k = 0; k < stacks; k++)
        {
            bool tip = top <= 0f && k == stacks - 1;
            for (int s = 0; s < slices; s++)
            {
                int a = first + k * row + s, b = a + 1, c = a + row + 1, d = a + row;
                // Seen from outside, +angle runs to the left: bottom right, top right, top left, bottom left.
                if (tip) Triangle(a, d, b);
                else Quad(a, d, c, b);
            }
        }
    }

    private void Cap(int slices, float y, float radius, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int first = _positions.Count;
        for (int s = 0; s < slices; s++)
        {
            var p = Around(s, slices, radius, y);
            Vertex(p, n, new Vector2(p.X + 0.5f, p.Z + 0.5f));
        }
        // A fan from the first rim vertex: counter-clockwise seen from its outside.
        for (int s = 1; s < slices - 1; s++)
        {
            if (up) Triangle(first, first + s + 1, first + s);
            else Triangle(first, first + s, first + s + 1);
        }
    }
}
