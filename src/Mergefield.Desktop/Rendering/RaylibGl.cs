using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// GL entry points that Raylib's loader keeps in exported pointers (glad's), for what Raylib itself does not offer.
/// Valid once the window exists; another Raylib build without those exports gives none.
/// </summary>
internal static unsafe class RaylibGl
{
    /// <summary>The exported pointer that holds the named entry point (glad_glSomething), or false.</summary>
    public static bool TryGetSlot(string name, out nint* slot)
    {
        slot = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, name, out var address)) return false;
        slot = (nint*)address;
        return true;
    }

    /// <summary>The named entry point itself, or zero when it is not loaded.</summary>
    public static nint Entry(string name) => TryGetSlot(name, out var slot) ? *slot : 0;
}
