using System.Diagnostics;
using System.Globalization;
using Mergefield.Game.Board;

namespace Mergefield.Bench;

/// <summary>
/// Full-board battles one after another in one process, each in a fresh world, timed alone: the first ones show the
/// code still being compiled (a short benchmark job measures about the fifth to the eighth battle of its process),
/// the later ones the warm cost. Run as: Mergefield.Bench warm-battles [battles] [unlocked level].
/// </summary>
internal static class WarmBattles
{
    public const string Argument = "warm-battles";

    public static int Run(string[] args)
    {
        int battles = args.Length > 1 && int.TryParse(args[1], out int n) && n >= 4 ? n : 40;
        int? level = args.Length > 2 && int.TryParse(args[2], out int l) && l > 0 ? l : null;
        var times = new double[battles];
        int frames = 0;
        var watch = new Stopwatch();
        for (int i = 0; i < battles; i++)
        {
            var host = GameScenario.Start(level);
            watch.Restart();
            frames = GameScenario.Fight(host);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        var control = LevelControl.instance!;
        string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
        Console.WriteLine($"level {control.cur_level}, {frames} frames per battle ({control.winstatus})");
        Console.WriteLine("first battles, ms: " + string.Join(" ", times.Take(10).Select(F)));
        // Past the first half the code is compiled for good; the least and the middle of those.
        var warm = times.Skip(battles / 2).Order().ToArray();
        Console.WriteLine($"warm (battles {battles / 2 + 1}-{battles}): min {F(warm[0])} ms, median {F(warm[warm.Length / 2])} ms, " +
                          $"{F(warm[0] * 1000 / frames)} us per frame at best");
        return 0;
    }
}
