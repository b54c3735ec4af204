using Mergefield.Engine.Rendering;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Every mesh the world is drawn with, by number: the cube, the sprite plane, and the round shapes (sphere,
/// cylinder, cone) at several numbers of slices, so a shape gets the detail its size on screen needs; a capsule's
/// parts (see <see cref="ShapeParts"/>) take domes and an open tube at the same levels, so nothing is drawn inside it.
/// The full-detail set is the one the game drew everything with before (the benchmark's reference).
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    /// <summary>Slices round the axis of the sized levels, coarsest first.</summary>
    private static readonly int[] Slices = [4, 6, 8, 10, 12, 16, 20, 24, 32, 48];

    private const int FullSlices = 28, FullSphereRings = 20, FullStacks = 8;
    private const int CubeId = 0, PlaneId = 1, FirstRoundId = 2;
    private static readonly int LevelsPerKind = Slices.Length + 1;

    /// <summary>
    /// How far, in pixels, a round silhouette may fall inside the true curve: a pixel, which the edge smoothing
    /// blends over anyway. Half a pixel drew a third more triangles for a picture that looked the same.
    /// </summary>
    private const float TolerancePixels = 1f;

    /// <summary>The largest radius in pixels each sized level draws within the tolerance.</summary>
    private static readonly float[] MaxRadius = MaxRadiusPerLevel();

    private readonly ShapeMesh[] _meshes;

    private static readonly EarlyWork<ShapeGeometry[]> Early = new(Geometries);

    /// <summary>Starts computing the vertices on a worker (no GL); the next set of meshes made only uploads them.</summary>
    public static void StartEarly() => Early.Start();

    public ShapeMeshes()
    {
        var geometries = Early.Take();
        _meshes = new ShapeMesh[geometries.Length];
        for (int id = 0; id < geometries.Length; id++) _meshes[id] = new ShapeMesh(geometries[id]);
    }

    /// <summary>Every mesh's vertices, by mesh number.</summary>
    private static ShapeGeometry[] Geometries()
    {
        var g = new ShapeGeometry[FirstRoundId + RoundKinds * LevelsPerKind];
        g[CubeId] = ShapeGeometry.Cube();
        g[PlaneId] = ShapeGeometry.Plane();
        for (int level = 0; level < Slices.Length; level++)
        {
            int n = Slices[level];
            // An even number of rings keeps a ring on the equator, so a coarse sphere is not squashed.
            g[RoundId(ShapeKind.Sphere, level)] = ShapeGeometry.Sphere(n, (n / 2 + 1) & ~1);
            g[RoundId(ShapeKind.Cylinder, level)] = ShapeGeometry.Cylinder(n);
            g[RoundId(ShapeKind.Cone, level)] = ShapeGeometry.Cone(n);
            g[RoundId(ShapeKind.Sphere, level, inCapsule: true)] = ShapeGeometry.Dome(n, (n / 2 + 1) & ~1);
            g[RoundId(ShapeKind.Cylinder, level, inCapsule: true)] = ShapeGeometry.Tube(n);
        }
        int full = Slices.Length;
        g[RoundId(ShapeKind.Sphere, full)] = ShapeGeometry.Sphere(FullSlices, FullSphereRings);
        g[RoundId(ShapeKind.Cylinder, full)] = ShapeGeometry.Cylinder(FullSlices, FullStacks);
        g[RoundId(ShapeKind.Cone, full)] = ShapeGeometry.Cone(FullSlices, FullStacks);
        g[RoundId(ShapeKind.Sphere, full, inCapsule: true)] = ShapeGeometry.Dome(FullSlices, FullSphereRings);
        g[RoundId(ShapeKind.Cylinder, full, inCapsule: true)] = ShapeGeometry.Tube(FullSlices, FullStacks);
        return g;
    }

    public int Count => _meshes.Length;

    public ShapeMesh this[int id] => _meshes[id];

    public static int Plane => PlaneId;

    /// <summary>
    /// The mesh for a shape whose round outline is <paramref name="radiusPixels"/> across on screen (or in the shadow
    /// map's texels); a capsule's end or body (<paramref name="inCapsule"/>) gets a dome or an open tube.
    /// </summary>
    public static int Sized(ShapeKind kind, float radiusPixels, bool inCapsule = false)
    {
        if (kind is ShapeKind.Cube) return CubeId;
        if (kind is ShapeKind.Plane) return PlaneId;
        int level = 0;
        while (level < Slices.Length - 1 && radiusPixels > MaxRadius[level]) level++;
        return RoundId(kind, level, inCapsule);
    }

    /// <summary>The mesh the game drew this shape with before sized detail.</summary>
    public static int Full(ShapeKind kind) => kind switch
    {
        ShapeKind.Cube => CubeId,
        ShapeKind.Plane => PlaneId,
        _ => RoundId(kind, Slices.Length),
    };

    private const int RoundKinds = 5;

    private static int RoundId(ShapeKind kind, int level, bool inCapsule = false) => FirstRoundId + (kind, inCapsule) switch
    {
        (ShapeKind.Sphere, false) => 0,
        (ShapeKind.Cylinder or ShapeKind.Capsule, false) => 1,
        (ShapeKind.Cone, _) => 2,
        (ShapeKind.Sphere, true) => 3,
        (ShapeKind.Cylinder, true) => 4,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a round shape"),
    } * LevelsPerKind + level;

    private static float[] MaxRadiusPerLevel()
    {
        // A polygon of n sides inside a circle of radius r misses it by r (1 - cos(pi / n)) at most.
        var max = new float[Slices.Length];
        for (int i = 0; i < Slices.Length; i++) max[i] = TolerancePixels / (1f - MathF.Cos(MathF.PI / Slices[i]));
        return max;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) m.Dispose();
    }
}
