using System.Diagnostics;
using System.Globalization;

namespace Mergefield.Bench;

/// <summary>
/// Runs builds of the first-battle probe (bench/Mergefield.FirstBattleProbe) in fresh processes, one launch of each in
/// turn so that the machine's load falls on all alike, and prints each one's first-battle times, least and middle.
/// Run as: Mergefield.Bench first-battles LAUNCHES "[NAME=VALUE ...] PROGRAM [ARGS]" ...; a PROGRAM ending in .dll is
/// run by dotnet, NAME=VALUE pairs before it are set in its environment (DOTNET_TieredPGO=0 and the like).
/// </summary>
internal static class FirstBattles
{
    public const string Argument = "first-battles";
    private const string ResultPrefix = "first-battle-ms ";

    public static int Run(string[] args)
    {
        if (args.Length < 3 || !int.TryParse(args[1], out int launches) || launches < 1)
        {
            Console.Error.WriteLine($"usage: {Argument} LAUNCHES \"[NAME=VALUE ...] PROGRAM [ARGS]\" ...");
            return 2;
        }
        var configs = args[2..];
        var times = configs.Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < launches; round++)
        {
            for (int c = 0; c < configs.Length; c++)
            {
                double? ms = Launch(configs[c]);
                if (ms is null) return 1;
                times[c].Add(ms.Value);
            }
        }
        string F(double v) => v.ToString("F0", CultureInfo.InvariantCulture);
        for (int c = 0; c < configs.Length; c++)
        {
            var sorted = times[c].Order().ToArray();
            Console.WriteLine($"{configs[c]}\n    min {F(sorted[0])}, median {F(sorted[sorted.Length / 2])} ms; in launch order: " +
                              string.Join(" ", times[c].Select(F)));
        }
        return 0;
    }

    private static double? Launch(string config)
    {
        var words = config.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int program = Array.FindIndex(words, w => !w.Contains('='));
        if (program < 0)
        {
            Console.Error.WriteLine($"{Argument}: no program in \"{config}\"");
            return null;
        }
        bool dll = words[program].EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(dll ? "dotnet" : words[program]) { RedirectStandardOutput = true, UseShellExecute = false };
        if (dll) start.ArgumentList.Add(words[program]);
        foreach (var arg in words[(program + 1)..]) start.ArgumentList.Add(arg);
        foreach (var pair in words[..program])
        {
            int eq = pair.IndexOf('=');
            start.Environment[pair[..eq]] = pair[(eq + 1)..];
        }
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
        if (process.ExitCode != 0 || line is null
            || !double.TryParse(line[ResultPrefix.Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
        {
            Console.Error.WriteLine($"{Argument}: \"{config}\" exited with {process.ExitCode} and no result:\n{output}");
            return null;
        }
        return ms;
    }
}
