using System.Runtime.InteropServices;

namespace Mergefield.Desktop.Startup;

/// <summary>
/// Lets the calling thread give way to the rest of the process when the cores are all busy: background work that
/// must not take time from the window's frames. .NET ignores <see cref="Thread.Priority"/> on Linux, so there the
/// thread's own nice value is raised (which needs no privilege); elsewhere the priority does it.
/// </summary>
internal static class YieldingThread
{
    private const int PrioProcess = 0;
    private const int Nice = 10;

    public static void LowerCurrent()
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // On Linux a thread's id names it to setpriority, apart from the rest of the process.
            _ = SetPriority(PrioProcess, GetTid(), Nice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An old C library: the thread runs at the process's priority, as before.
        }
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int prio);
}
