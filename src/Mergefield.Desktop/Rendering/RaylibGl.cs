using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// GL entry points that Raylib's loader keeps in exported pointers (glad's), for what Raylib itself does not offer.
/// Valid once the window exists; another Raylib build without those exports gives none.
/// </summary>
internal static unsafe class RaylibGl
{
    private const string LoaderPrefix = "glad_";

    /// <summary>The exported pointer that holds the named entry point (glad_glSomething), or false.</summary>
    public static bool TryGetSlot(string name, out nint* slot)
    {
        slot = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, name, out var address)) return false;
        slot = (nint*)address;
        return true;
    }

    /// <summary>
    /// The named entry point itself, or zero when it is not loaded. A Raylib build that keeps glad's pointers to itself
    /// (a Windows DLL exports none) still reaches the calls of GL 1.1, which the system's GL library exports by name.
    /// </summary>
    public static nint Entry(string name)
    {
        if (TryGetSlot(name, out var slot) && *slot != 0) return *slot;
        return name.StartsWith(LoaderPrefix, StringComparison.Ordinal) ? SystemEntry(name[LoaderPrefix.Length..]) : 0;
    }

    /// <summary>A GL 1.1 call exported by the system's GL library (glTexParameteri), or zero.</summary>
    internal static nint SystemEntry(string name)
    {
        foreach (var library in SystemLibraries())
            if (NativeLibrary.TryLoad(library, out var lib) && NativeLibrary.TryGetExport(lib, name, out var address))
                return address;
        return 0;
    }

    private static string[] SystemLibraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libOpenGL.so.0"];
}
