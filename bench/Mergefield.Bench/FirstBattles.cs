namespace Mergefield.Bench;

/// <summary>
/// Runs builds of the first-battle probe (bench/Mergefield.FirstBattleProbe) in fresh processes and prints each one's
/// first-battle times, least and middle.
/// Run as: Mergefield.Bench first-battles LAUNCHES "[NAME=VALUE ...] PROGRAM [ARGS]" ... (see <see cref="FreshLaunches"/>;
/// DOTNET_TieredPGO=0 and the like before the program).
/// </summary>
internal static class FirstBattles
{
    public const string Argument = "first-battles";
    private const string ResultPrefix = "first-battle-ms ";

    public static int Run(string[] args) => FreshLaunches.Run(Argument, args, output => FreshLaunches.After(output, ResultPrefix));
}
