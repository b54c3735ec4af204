using System.Diagnostics;
using System.Globalization;

namespace Mergefield.Bench;

/// <summary>
/// Runs programs in fresh processes, one launch of each in turn so that the machine's load falls on all alike, reads
/// one figure from each launch's output and prints each program's least and middle figure. A program is given as
/// "[NAME=VALUE ...] PROGRAM [ARGS]": one ending in .dll is run by dotnet, NAME=VALUE pairs before it are set in its
/// environment, and an argument {fresh} is a new empty folder for each launch (deleted after it).
/// </summary>
internal static class FreshLaunches
{
    public const string FreshFolder = "{fresh}";

    /// <param name="read">The figure in a launch's standard output, or null when it has none.</param>
    public static int Run(string command, string[] args, Func<string, double?> read)
    {
        if (args.Length < 3 || !int.TryParse(args[1], out int launches) || launches < 1)
        {
            Console.Error.WriteLine($"usage: {command} LAUNCHES \"[NAME=VALUE ...] PROGRAM [ARGS]\" ...");
            return 2;
        }
        var configs = args[2..];
        var times = configs.Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < launches; round++)
        {
            for (int c = 0; c < configs.Length; c++)
            {
                double? ms = Launch(command, configs[c], read);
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

    /// <summary>The number after <paramref name="prefix"/> on the last line that starts with it.</summary>
    public static double? After(string output, string prefix)
    {
        var line = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        var number = line?[prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : null;
    }

    private static double? Launch(string command, string config, Func<string, double?> read)
    {
        var words = config.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int program = Array.FindIndex(words, w => !w.Contains('='));
        if (program < 0)
        {
            Console.Error.WriteLine($"{command}: no program in \"{config}\"");
            return null;
        }
        bool dll = words[program].EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(dll ? "dotnet" : words[program]) { RedirectStandardOutput = true, UseShellExecute = false };
        if (dll) start.ArgumentList.Add(words[program]);
        string? fresh = null;
        foreach (var arg in words[(program + 1)..])
        {
            if (arg == FreshFolder) fresh ??= Directory.CreateTempSubdirectory("mergefield-launch-").FullName;
            start.ArgumentList.Add(arg == FreshFolder ? fresh! : arg);
        }
        foreach (var pair in words[..program])
        {
            int eq = pair.IndexOf('=');
            start.Environment[pair[..eq]] = pair[(eq + 1)..];
        }
        try
        {
            using var process = Process.Start(start)!;
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            double? ms = process.ExitCode == 0 ? read(output) : null;
            if (ms is null) Console.Error.WriteLine($"{command}: \"{config}\" exited with {process.ExitCode} and no result:\n{output}");
            return ms;
        }
        finally
        {
            if (fresh is not null) Directory.Delete(fresh, recursive: true);
        }
    }
}
