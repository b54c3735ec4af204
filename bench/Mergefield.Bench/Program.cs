/*
 * Hands the run to the mode named by the first argument, passing on its exit code, and leaves
 * other command lines to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Mergefield.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == FirstFrames.Argument) return FirstFrames.Run(args);
        // Takes no parameters, so "portraits" with a further word falls through to the switcher.
        if (args.Length == 1 && args[0] == PortraitFrames.Argument) return PortraitFrames.Run();
        if (args.Length >= 1 && args[0] == CommitStalls.Argument) return CommitStalls.Run(args);
        if (args.Length >= 1 && args[0] == WarmBattles.Argument) return WarmBattles.Run(args);
        if (args.Length >= 1 && args[0] == BattleFrames.Argument) return BattleFrames.Run(args);
        if (args.Length >= 1 && args[0] == FirstBattles.Argument) return FirstBattles.Run(args);
        if (args.Length >= 1 && args[0] == BattleCollections.Argument) return BattleCollections.Run(args);
        // The returned summaries are dropped, so failed benchmarks still exit with 0.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
