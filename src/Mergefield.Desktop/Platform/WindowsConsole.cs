using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Mergefield.Desktop.Platform;

/// <summary>
/// The Windows program is a windowed one (no console opens behind the game), so it has no console of its own. Started
/// from a console (`Mergefield.exe --version`, `simulate`), it writes into that console, as a console program would.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;

    /// <summary>Borrows the parent's console when output goes nowhere else (not into a file or a pipe); no-op without one.</summary>
    public static void AttachToParent()
    {
        nint stdout = GetStdHandle(StdOutputHandle);
        if (stdout != 0 && stdout != -1) return;
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);
}
