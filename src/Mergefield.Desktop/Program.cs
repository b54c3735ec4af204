using Mergefield.Desktop.Platform;
using Mergefield.Desktop.Replays;
using Mergefield.Simulation;
using Mergefield.Simulation.Sharding;
using Mergefield.Simulation.Sound;
using Mergefield.Simulation.Tuning;

namespace Mergefield.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows()) WindowsConsole.AttachToParent();
        // The simulator's verbs play many worlds at once: in a process of their own with the collector set for that.
        if (args.Length > 0 && ManyWorldsProcess.Verbs.Contains(args[0]) && !ManyWorldsProcess.IsSet) return ManyWorldsProcess.Relaunch(args);
        return (args.Length > 0 ? args[0] : "") switch
        {
            SimulateCommand.Name => SimulateCommand.Run(args[1..], Console.Out, Console.Error, stderrIsTerminal: !Console.IsErrorRedirected,
                stdoutIsTerminal: !Console.IsOutputRedirected),
            TuneCommand.Name => TuneCommand.Run(args[1..], Console.Out, Console.Error),
            MergeCommand.Name => MergeCommand.Run(args[1..], Console.Out, Console.Error),
            SoundReportCommand.Name => SoundReportCommand.Run(args[1..], Console.Out, Console.Error),
            ReplayCommand.Name => ReplayCommand.Run(args[1..], ConsoleWriter.Out, ConsoleWriter.Error, DesktopApp.Run),
            // The console is opened at its first write, which is after the window's first frame unless something goes wrong.
            _ => Run(args, ConsoleWriter.Out, ConsoleWriter.Error, DesktopApp.Run),
        };
    }

    /// <summary>Parses the command line and starts the app; split from Main so the exit codes can be tested without a window.</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<Options, int> app)
    {
        var parsed = Options.Parse(args);
        if (!parsed.Ok)
        {
            stderr.WriteLine($"Mergefield: {parsed.Error}");
            stderr.Write(Options.Usage);
            return ExitUsage;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            stdout.Write(Options.Usage);
            return ExitOk;
        }
        if (options.Version)
        {
            stdout.WriteLine(BuildInfo.Line);
            return ExitOk;
        }
        if (options.InstallDesktop) return DesktopEntry.Install(stdout, stderr);
        return app(options);
    }
}
