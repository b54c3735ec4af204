using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Mergefield.Desktop;
using Mergefield.Engine.Hosting;
using Mergefield.Game;
using Mergefield.Desktop.Startup;

namespace Mergefield.Bench;

/// <summary>
/// Starts the game headless on the full board, builds the level and times its battle: the first battle of a process,
/// compiling included, and how much the runtime compiled meanwhile (on this thread and on all, the tier-up thread
/// included). With --warm-up the game's code is compiled ahead on a background thread as the desktop does at its
/// loading screen, and the battle waits for it (a player looks at the board before FIGHT). --battles N plays N
/// battles, each in a fresh world, to show how the next ones settle; --list-compiled names the methods compiled during
/// the first battle; --look SECONDS steps the world in real time before the first battle, as the window does while the
/// player looks at the board. --real-time steps the start (loading screen included) in real time too, as the window
/// does; --warm-battles N plays the desktop's battle warm-up (up to N battles) from the start and stops it at FIGHT.
/// The last line is the one Mergefield.Bench first-battles reads.
/// </summary>
public static class Program
{
    private const string ResultPrefix = "first-battle-ms ";

    public static int Main(string[] args)
    {
        bool warmUp = args.Contains("--warm-up");
        bool realTime = args.Contains("--real-time");
        int warmAt = Array.IndexOf(args, "--warm-battles");
        int warmBattles = warmAt >= 0 && warmAt + 1 < args.Length && int.TryParse(args[warmAt + 1], out int w) && w > 0 ? w : 0;
        using var compiled = args.Contains("--list-compiled") ? new CompiledMethods() : null;
        int at = Array.IndexOf(args, "--battles");
        int battles = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) && n > 0 ? n : 1;
        int lookAt = Array.IndexOf(args, "--look");
        double look = lookAt >= 0 && lookAt + 1 < args.Length
            && double.TryParse(args[lookAt + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 ? s : 0;
        string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);

        var watch = Stopwatch.StartNew();
        var warming = warmUp ? CodeWarmup.Start(typeof(GameBootstrap).Assembly, typeof(World).Assembly) : null;
        using var battleWarmup = warmBattles > 0 ? BattleWarmup.Start(warmBattles) : null;
        var times = new double[battles];
        for (int i = 0; i < battles; i++)
        {
            var host = GameScenario.Start(afterStep: i == 0 && realTime ? step => Pace(watch, step) : null);
            if (i == 0)
            {
                Console.WriteLine($"set-up {F(watch.Elapsed.TotalMilliseconds)} ms");
                warming?.Join();
                LookAtBoard(host, look);
                if (battleWarmup is not null)
                {
                    battleWarmup.Stop();
                    Console.WriteLine($"warm-up: {battleWarmup.Played} battles played before FIGHT");
                }
            }
            long ownBefore = JitInfo.GetCompiledMethodCount(currentThread: true), allBefore = JitInfo.GetCompiledMethodCount();
            var ownJitBefore = JitInfo.GetCompilationTime(currentThread: true);
            var allJitBefore = JitInfo.GetCompilationTime();
            compiled?.Record(i == 0);
            watch.Restart();
            int frames = GameScenario.Fight(host);
            times[i] = watch.Elapsed.TotalMilliseconds;
            compiled?.Record(false);
            if (i == 0)
                Console.WriteLine($"first battle {frames} frames: compiled {JitInfo.GetCompiledMethodCount(true) - ownBefore} methods in " +
                                  $"{F((JitInfo.GetCompilationTime(true) - ownJitBefore).TotalMilliseconds)} ms on its thread, " +
                                  $"{JitInfo.GetCompiledMethodCount() - allBefore} in {F((JitInfo.GetCompilationTime() - allJitBefore).TotalMilliseconds)} ms on all");
        }
        foreach (var name in compiled?.Names ?? []) Console.WriteLine("compiled: " + name);
        using (var self = Process.GetCurrentProcess())
            Console.WriteLine($"process: cpu {F(self.TotalProcessorTime.TotalMilliseconds)} ms, peak resident {self.PeakWorkingSet64 >> 20} MB, " +
                              $"managed heap {GC.GetTotalMemory(false) >> 20} MB");
        if (battles > 1) Console.WriteLine("battles, ms: " + string.Join(" ", times.Select(F)));
        Console.WriteLine(ResultPrefix + F(times[0]));
        return 0;
    }

    /// <summary>Steps the world in real time, as the window does while the player looks at the board before FIGHT.</summary>
    private static void LookAtBoard(HeadlessHost host, double seconds)
    {
        var clock = Stopwatch.StartNew();
        for (int step = 1; step <= seconds * 60; step++)
        {
            host.Step();
            Pace(clock, step);
        }
    }

    /// <summary>Waits until the given step's time on the clock: 60 steps a second.</summary>
    private static void Pace(Stopwatch clock, int step)
    {
        var wait = TimeSpan.FromSeconds(step / 60.0) - clock.Elapsed;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }
}
