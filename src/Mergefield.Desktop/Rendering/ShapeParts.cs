using System.Numerics;
using Mergefield.Engine.Rendering;

namespace Mergefield.Desktop.Rendering;

/// <summary>One mesh's worth of a shape: which mesh kind, its world matrix, and its sizes for culling and detail.</summary>
internal readonly struct ShapePart
{
    public ShapePart(ShapeKind kind, in Matrix4x4 model, bool inCapsule = false)
    {
        Kind = kind;
        InCapsule = inCapsule;
        Model = model;
        Centre = model.Translation;
        float x = new Vector3(model.M11, model.M12, model.M13).Length();
        float y = new Vector3(model.M21, model.M22, model.M23).Length();
        float z = new Vector3(model.M31, model.M32, model.M33).Length();
        // The unit shapes fit in a unit box: half its diagonal bounds them.
        Bounds = 0.5f * MathF.Sqrt(x * x + y * y + z * z);
        Roundness = kind == ShapeKind.Sphere ? 0.5f * MathF.Max(x, MathF.Max(y, z)) : 0.5f * MathF.Max(x, z);
    }

    public ShapeKind Kind { get; }

    /// <summary>An end (the upper half of a sphere) or the open body of a capsule: what lies inside it is not drawn.</summary>
    public bool InCapsule { get; }
    public Matrix4x4 Model { get; }
    public Vector3 Centre { get; }

    /// <summary>Radius of a sphere round the whole part.</summary>
    public float Bounds { get; }

    /// <summary>Radius of the part's round outline (round the axis for cylinders and cones), which sets its slices.</summary>
    public float Roundness { get; }
}

/// <summary>
/// The meshes a shape is drawn with: one, except a capsule, which keeps round ends under any scale as an open tube
/// for the straight part and two domes for the ends. A value type, so walking the shapes allocates nothing.
/// </summary>
internal readonly struct ShapeParts
{
    private readonly ShapePart _a, _b, _c;

    public ShapeParts(ShapeRenderer s)
    {
        var t = s.Transform;
        if (s.Shape != ShapeKind.Capsule)
        {
            _a = new ShapePart(s.Shape, t.LocalToWorldMatrix);
            Count = 1;
            return;
        }
        var scale = t.LossyScale;
        var rotTrans = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        float diameter = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float body = MathF.Max(MathF.Abs(scale.Y) - diameter, 0f);
        var capScale = Matrix4x4.CreateScale(scale.X, diameter, scale.Z);
        // The ends are domes, the lower one turned over (a turn, not a mirror, keeps its faces' winding).
        _a = new ShapePart(ShapeKind.Sphere, capScale * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * rotTrans, inCapsule: true);
        _b = new ShapePart(ShapeKind.Sphere, capScale * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * rotTrans, inCapsule: true);
        Count = 2;
        if (body > 1e-4f)
        {
            _c = new ShapePart(ShapeKind.Cylinder, Matrix4x4.CreateScale(scale.X, body, scale.Z) * rotTrans, inCapsule: true);
            Count = 3;
        }
    }

    public int Count { get; }

    public ShapePart this[int i] => i switch
    {
        0 => _a,
        1 => _b,
        2 => _c,
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };
}
