namespace Mergefield.Simulation.Tuning;

/// <summary>
/// `Mergefield tune-levels [--levels A-B] [--runs N] [--seed S] [--jobs N] [--policy MIX] [--levels-file FILE] [--out FILE]`:
/// a maintainer's tool, not shown in the game's help. Tunes levels A..B of the shipped table, or of the table in
/// --levels-file (levels before A are played as they stand), for the players of the policy mix (each level's win
/// rate is that of all its runs), and writes the tuned table to FILE (default ./levels.json) in the shipped file's layout.
/// </summary>
public static class TuneCommand
{
    public const string Name = "tune-levels";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var (settings, error) = SimulationSettings.Parse(args);
        if (settings is null || settings.Help)
        {
            if (error is not null) stderr.WriteLine($"Mergefield {Name}: {error}");
            stderr.WriteLine($"Usage: Mergefield {Name} [--levels A-B] [--runs N] [--seed S] [--jobs N] [--policy MIX] [--adverts KINDS] [--levels-file FILE] [--out FILE]");
            return settings is null ? SimulateCommand.ExitUsage : SimulateCommand.ExitOk;
        }
        string file = args.Contains("--out") || args.Any(a => a.StartsWith("--out=", StringComparison.Ordinal)) ? settings.OutDir : "levels.json";
        var table = new LevelTuner(settings, stderr).Tune();
        File.WriteAllText(file, LevelTuner.Write(table));
        stdout.WriteLine($"tuned table written to {Path.GetFullPath(file)}");
        return SimulateCommand.ExitOk;
    }
}
