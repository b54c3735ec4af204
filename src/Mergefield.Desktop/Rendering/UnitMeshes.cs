using System.Numerics;
using Mergefield.Engine.Rendering;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>The unit shapes, generated once. Raylib builds cylinders and cones from y = 0 up; <see cref="PreTransform"/> centres them.</summary>
internal sealed class UnitMeshes : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[6];
    private static readonly Matrix4x4 Centre = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    public UnitMeshes()
    {
        _meshes[(int)ShapeKind.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)ShapeKind.Sphere] = Raylib.GenMeshSphere(0.5f, 20, 28);
        _meshes[(int)ShapeKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 28);
        _meshes[(int)ShapeKind.Capsule] = _meshes[(int)ShapeKind.Cylinder]; // drawn as a cylinder and two spheres
        _meshes[(int)ShapeKind.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _meshes[(int)ShapeKind.Cone] = Raylib.GenMeshCone(0.5f, 1f, 28);
    }

    public Mesh this[ShapeKind kind] => _meshes[(int)kind];

    /// <summary>Maps the generated mesh onto the unit shape the engine describes (row-vector convention).</summary>
    public static Matrix4x4 PreTransform(ShapeKind kind) => kind is ShapeKind.Cylinder or ShapeKind.Cone or ShapeKind.Capsule ? Centre : Matrix4x4.Identity;

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (i == (int)ShapeKind.Capsule) continue;
            Raylib.UnloadMesh(_meshes[i]);
        }
    }
}
