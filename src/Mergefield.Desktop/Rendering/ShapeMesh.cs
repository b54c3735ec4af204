using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// One shape's vertices on the GPU in a vertex array of its own, drawn as many instances at once: each instance
/// reads its matrix, colour and surface from the frame's instance buffer (see <see cref="ShapeInstance"/>).
/// </summary>
internal sealed unsafe class ShapeMesh : IDisposable
{
    public const int PositionLocation = 0, TexCoordLocation = 1, NormalLocation = 2;
    public const int ModelLocation = 6, ColorLocation = 10, SurfaceLocation = 11;
    private const int GlFloat = 0x1406;

    private readonly uint _vao;
    private readonly uint[] _buffers = new uint[4];

    public ShapeMesh(ShapeGeometry g)
    {
        TriangleCount = g.TriangleCount;
        IndexCount = g.Indices.Length;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _buffers[0] = Upload(g.Positions, PositionLocation, 3);
        _buffers[1] = Upload(g.TexCoords, TexCoordLocation, 2);
        _buffers[2] = Upload(g.Normals, NormalLocation, 3);
        fixed (ushort* idx = g.Indices)
            _buffers[3] = Rlgl.LoadVertexBufferElement(idx, IndexCount * sizeof(ushort), false);
        for (uint i = 0; i < 6; i++)
        {
            Rlgl.EnableVertexAttribute(ModelLocation + i);
            Rlgl.SetVertexAttributeDivisor(ModelLocation + i, 1);
        }
        Rlgl.DisableVertexArray();
    }

    public int TriangleCount { get; }
    private int IndexCount { get; }

    private static uint Upload<T>(ReadOnlySpan<T> data, int location, int components) where T : unmanaged
    {
        uint id;
        fixed (T* p = data) id = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(T), false);
        Rlgl.SetVertexAttribute((uint)location, components, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return id;
    }

    /// <summary>Draws <paramref name="count"/> instances starting at <paramref name="first"/> of the bound frame's instance buffer.</summary>
    public void Draw(uint instanceBuffer, int first, int count)
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(instanceBuffer);
        int stride = sizeof(ShapeInstance), offset = first * stride;
        for (uint col = 0; col < 4; col++)
            Rlgl.SetVertexAttribute(ModelLocation + col, 4, GlFloat, false, stride, offset + (int)col * 16);
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlFloat, false, stride, offset + 64);
        Rlgl.SetVertexAttribute(SurfaceLocation, 4, GlFloat, false, stride, offset + 80);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vao);
        foreach (var b in _buffers) Rlgl.UnloadVertexBuffer(b);
    }
}

/// <summary>What one drawn shape sends the GPU: its world matrix (rows as stored), colour, and surface (emissive, unlit).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ShapeInstance
{
    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Surface;

    public ShapeInstance(in Matrix4x4 model, Vector4 color, float emissive, bool unlit)
    {
        Model = model;
        Color = color;
        Surface = new Vector4(emissive, unlit ? 1f : 0f, 0f, 0f);
    }
}
