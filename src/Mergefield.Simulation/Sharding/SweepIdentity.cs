using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Mergefield.Game.Content;

namespace Mergefield.Simulation.Sharding;

/// <summary>
/// What makes two shards parts of one sweep: the same program, the same tables and the same options that decide
/// play. Shards that differ in any of these would merge into files no single simulate could have written.
/// </summary>
public sealed record SweepIdentity(string Program, string Commit, string LevelTableSha256, string StatTableSha256, IReadOnlyList<string> Options)
{
    /// <summary>The identity of a sweep this process would play with these settings.</summary>
    public static SweepIdentity Of(SimulationSettings settings)
    {
        var (version, commit) = ProgramVersion();
        string levels = settings.LevelTable is { } table ? Tuning.LevelTuner.Write(table) : GameTables.TableText(GameTables.LevelsFile);
        return new SweepIdentity(version, commit, Sha256(levels),
            Sha256(GameTables.TableText(GameTables.StatsFile)), settings.PlayArguments());
    }

    /// <summary>The first difference from <paramref name="other"/>, in words, or null when they are one sweep.</summary>
    public string? DifferenceFrom(SweepIdentity other)
    {
        if (Program != other.Program) return $"program version {Program} against {other.Program}";
        if (Commit != other.Commit) return $"commit {Commit} against {other.Commit}";
        if (LevelTableSha256 != other.LevelTableSha256) return "the level table (its hash differs)";
        if (StatTableSha256 != other.StatTableSha256) return "the stat table (its hash differs)";
        if (!Options.SequenceEqual(other.Options)) return $"options '{string.Join(' ', Options)}' against '{string.Join(' ', other.Options)}'";
        return null;
    }

    /// <summary>The game's version and the commit it was built from, as the build stamped them ("unknown" when it did not).</summary>
    public static (string Version, string Commit) ProgramVersion()
    {
        string informational = typeof(GameTables).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? (informational, "unknown") : (informational[..plus], informational[(plus + 1)..]);
    }

    private static string Sha256(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
