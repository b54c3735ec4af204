using System.Diagnostics;

namespace Mergefield.Desktop;

/// <summary>
/// The simulator's verbs run in a process of their own whose collector is set for many worlds at once. The runtime's
/// default sizes its heaps to the work as it goes, starting from one: fine for the window, which allocates little,
/// but every job's level builds filled the small young generation, and each collection stopped all the jobs (85
/// collections and 1.0-2.8 s of pauses in a 7-10 s default table). With fixed heaps it is 3 collections and 0.1-0.2 s.
/// The window keeps the default: the fixed heaps would cost it ~20 MB more resident memory for nothing.
/// </summary>
internal static class ManyWorldsProcess
{
    /// <summary>The runtime's switch for heaps sized to the work; 0 keeps one heap a core with full young generations.</summary>
    public const string Variable = "DOTNET_GCDynamicAdaptationMode";

    /// <summary>True when this process already runs that way (or was told how to run by its caller's environment).</summary>
    public static bool IsSet => Environment.GetEnvironmentVariable(Variable) is not null;

    /// <summary>The verbs that play many worlds at once.</summary>
    public static readonly string[] Verbs = { Simulation.SimulateCommand.Name, Simulation.Tuning.TuneCommand.Name };

    /// <summary>Runs this program again with the same arguments and the collector set, on the same console; its exit code.</summary>
    public static int Relaunch(string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // Started as `dotnet Mergefield.dll`: the host needs the program's path again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(Program).Assembly.GetName().Name + ".dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[Variable] = "0";
        // Ctrl+C reaches both processes: the child stops and writes what it has; this one only waits for it.
        Console.CancelKeyPress += static (_, e) => e.Cancel = true;
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }
}
