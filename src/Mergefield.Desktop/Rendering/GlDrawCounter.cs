using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Counts what really reaches GL: every draw call and the triangles it asks for, from the 3D world, the interface's
/// batches and instanced draws alike. Raylib's loader keeps the GL entry points in exported pointers; the counter puts
/// small forwarding functions in their place. Install after the window exists (the pointers are loaded then).
/// Without those exports (another Raylib build) it stays off and reports nothing.
/// </summary>
internal static unsafe class GlDrawCounter
{
    private const int Triangles = 0x0004, TriangleStrip = 0x0005, TriangleFan = 0x0006;

    private static delegate* unmanaged<uint, int, uint, void*, void> _drawElements;
    private static delegate* unmanaged<uint, int, int, void> _drawArrays;
    private static delegate* unmanaged<uint, int, uint, void*, int, void> _drawElementsInstanced;
    private static delegate* unmanaged<uint, int, int, int, void> _drawArraysInstanced;
    private static delegate* unmanaged<void> _finish;

    public static bool IsInstalled { get; private set; }

    /// <summary>Draw calls since the last <see cref="Reset"/>.</summary>
    public static long DrawCalls { get; private set; }

    /// <summary>Triangles asked for since the last <see cref="Reset"/> (instances times the mesh's triangles).</summary>
    public static long TrianglesDrawn { get; private set; }

    public static void Reset()
    {
        DrawCalls = 0;
        TrianglesDrawn = 0;
    }

    /// <summary>Waits until GL has finished every command given so far, so a timer around it sees the real cost.</summary>
    public static void Finish()
    {
        if (_finish is not null) _finish();
    }

    public static bool Install()
    {
        if (IsInstalled) return true;
        if (!RaylibGl.TryGetSlot("glad_glDrawElements", out var elements) || !RaylibGl.TryGetSlot("glad_glDrawArrays", out var arrays)
            || !RaylibGl.TryGetSlot("glad_glDrawElementsInstanced", out var elementsInstanced) || !RaylibGl.TryGetSlot("glad_glDrawArraysInstanced", out var arraysInstanced)
            || !RaylibGl.TryGetSlot("glad_glFinish", out var finish) || *elements == 0 || *arrays == 0)
            return false;

        _finish = (delegate* unmanaged<void>)*finish;
        _drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)*elements;
        _drawArrays = (delegate* unmanaged<uint, int, int, void>)*arrays;
        *elements = (nint)(delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements;
        *arrays = (nint)(delegate* unmanaged<uint, int, int, void>)&DrawArrays;
        if (*elementsInstanced != 0)
        {
            _drawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)*elementsInstanced;
            *elementsInstanced = (nint)(delegate* unmanaged<uint, int, uint, void*, int, void>)&DrawElementsInstanced;
        }
        if (*arraysInstanced != 0)
        {
            _drawArraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)*arraysInstanced;
            *arraysInstanced = (nint)(delegate* unmanaged<uint, int, int, int, void>)&DrawArraysInstanced;
        }
        IsInstalled = true;
        return true;
    }

    private static long TrianglesOf(uint mode, int vertices) => mode switch
    {
        Triangles => vertices / 3,
        TriangleStrip or TriangleFan => Math.Max(vertices - 2, 0),
        _ => 0,
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Count(uint mode, int vertices, int instances)
    {
        DrawCalls++;
        TrianglesDrawn += TrianglesOf(mode, vertices) * instances;
    }

    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        Count(mode, count, 1);
        _drawElements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        Count(mode, count, 1);
        _drawArrays(mode, first, count);
    }

    [UnmanagedCallersOnly]
    private static void DrawElementsInstanced(uint mode, int count, uint type, void* indices, int instances)
    {
        Count(mode, count, instances);
        _drawElementsInstanced(mode, count, type, indices, instances);
    }

    [UnmanagedCallersOnly]
    private static void DrawArraysInstanced(uint mode, int first, int count, int instances)
    {
        Count(mode, count, instances);
        _drawArraysInstanced(mode, first, count, instances);
    }

    /// <summary>For the tests: the assembly whose native library is patched.</summary>
    internal static Assembly RaylibAssembly => typeof(Raylib).Assembly;
}
