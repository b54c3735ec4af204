using System.Diagnostics;
using System.Globalization;
using Mergefield.Game.Content;

namespace Mergefield.Simulation.Sound;

/// <summary>
/// `Mergefield sound-report`: a maintainer's tool, not in the game's help. Makes the sounds, measures every clip,
/// plays the two loudest scenes headless and mixes them as the window would; prints Markdown tables.
/// </summary>
public static class SoundReportCommand
{
    public const string Name = "sound-report";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Count > 0)
        {
            stderr.WriteLine($"Usage: Mergefield {Name}");
            return SimulateCommand.ExitUsage;
        }
        var clock = Stopwatch.StartNew();
        var bank = SoundBank.Shared;
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sounds made in {clock.Elapsed.TotalMilliseconds:0} ms (first use in this process, compiling included)"));
        stdout.WriteLine();
        SoundReport.Write(stdout, bank, new[] { SoundScenes.LevelStart(), SoundScenes.Battle() }.Select(SoundReport.Mix));
        return SimulateCommand.ExitOk;
    }
}
