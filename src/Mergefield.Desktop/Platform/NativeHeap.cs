using System.Runtime.InteropServices;

namespace Mergefield.Desktop.Platform;

/// <summary>
/// Keeps glibc's heap from shrinking and growing again every frame. The software GL allocates and frees buffers of
/// megabytes each frame; by default glibc hands large blocks back to the kernel (unmapped, or the heap's top trimmed)
/// as soon as they are freed, so the next frame faults every page in again: about 2,000 page faults a frame at
/// 540x960, a third of the main thread's time in the kernel. With these settings the freed memory stays in the heap
/// for the next frame; the cost is that the process keeps its largest frame's buffers. Call once, first thing,
/// before the window opens. Elsewhere (another C library, another system) it does nothing.
/// </summary>
internal static unsafe class NativeHeap
{
    // mallopt's parameters (malloc.h).
    private const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3;

    /// <summary>Blocks up to this size come from the heap, not a mapping of their own (glibc's largest allowed).</summary>
    private const int MmapBytes = 32 << 20;

    /// <summary>Free memory at the heap's top up to this much is kept rather than handed back.</summary>
    private const int TrimBytes = 256 << 20;

    /// <summary>Each growth of the heap asks for this much more, so a frame's buffers seldom grow it at all.</summary>
    private const int PadBytes = 16 << 20;

    /// <summary>True when glibc took the settings.</summary>
    public static bool Tune()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var address)) return false;
        var mallopt = (delegate* unmanaged<int, int, int>)address;
        // mallopt answers 1 when it took the value.
        return mallopt(MmapThreshold, MmapBytes) == 1 & mallopt(TrimThreshold, TrimBytes) == 1 & mallopt(TopPad, PadBytes) == 1;
    }
}
