using System.Globalization;
using Mergefield.Game.Board;
using Mergefield.Game.Content;
using Mergefield.Simulation.Sharding;

namespace Mergefield.Simulation;

/// <summary>What the simulate command was asked for.</summary>
public sealed record SimulationSettings
{
    public const int DefaultSeed = 20240601;

    public int FirstLevel { get; init; } = 1;
    public int LastLevel { get; init; } = 60;
    public int Runs { get; init; } = 20;
    public int Seed { get; init; } = DefaultSeed;
    public int Jobs { get; init; } = Environment.ProcessorCount;
    /// <summary>The adverts the player watches when offered (--adverts); none unless asked.</summary>
    public AdvertKinds Adverts { get; init; }

    /// <summary>The house adverts' fill rate, 0..1 (--advert-fill): below 1 an advert asked for may not come.</summary>
    public float AdvertFill { get; init; } = 1f;

    /// <summary>The kinds of player, by weight (--policy); run k plays the k-th of the mix's deal.</summary>
    public PolicyMix Policy { get; init; } = PolicyMix.Saver;

    /// <summary>The level table the runs play (--levels-file); null plays the shipped one.</summary>
    public LevelData? LevelTable { get; init; }

    /// <summary>How many levels the table played has before the last one repeats.</summary>
    public int TableLevels => (LevelTable ?? GameContent.Tables.Levels).levels.Count;

    public bool Watches(AdvertKinds kind) => (Adverts & kind) != 0;
    public string OutDir { get; init; } = "simulation";
    public bool Help { get; init; }

    /// <summary>What the exit code gates on besides faults (--check); none unless asked.</summary>
    public IReadOnlyList<Check> Checks { get; init; } = Array.Empty<Check>();

    /// <summary>Plays only this share of the runs and writes a shard folder instead of the sweep's files.</summary>
    public ShardSpec? Shard { get; init; }

    /// <summary>The --levels-file the table was read from, for the options a shard's manifest records.</summary>
    public string? LevelsFile { get; init; }

    /// <summary>
    /// The options that decide what is played, written out in full: what a shard's manifest records, and what the
    /// merge parses back. Jobs, output folder, checks and shard only say how and where, so they are left out.
    /// </summary>
    public IReadOnlyList<string> PlayArguments() =>
    [
        "--levels", string.Create(CultureInfo.InvariantCulture, $"{FirstLevel}-{LastLevel}"),
        "--runs", Runs.ToString(CultureInfo.InvariantCulture),
        "--seed", Seed.ToString(CultureInfo.InvariantCulture),
        "--policy", Policy.ToString(),
        "--adverts", AdvertKindsText.Describe(Adverts),
        "--advert-fill", AdvertFill.ToString("0.###", CultureInfo.InvariantCulture),
        .. LevelsFile is null ? Array.Empty<string>() : new[] { "--levels-file", LevelsFile },
    ];

    /// <summary>A run that has not won a level after this many battles is stuck there and ends.</summary>
    public int MaxTries { get; init; } = 30;

    /// <summary>
    /// Both ends count: levels 3 to 7 make 5.
    /// </summary>
    public int LevelCount => LastLevel - FirstLevel + 1;

    /// <summary>Every level of every run: what the progress counts, and the size of the work.</summary>
    public long LevelPlays => (long)Runs * LevelCount;

    /// <summary>The levels before the first one asked for, which every run plays first to get there.</summary>
    public long LeadInPlays => (long)Runs * (FirstLevel - 1);

    /// <summary>
    /// The highest level a run may be asked to reach: the profile counts levels in 32 bits, and a soak a million
    /// levels long is already years of one core.
    /// </summary>
    public const int MaxLevel = 1_000_000;

    /// <summary>The most levels of all runs together: beyond this the work could not be counted, let alone played.</summary>
    public const long MaxLevelPlays = int.MaxValue;

    public const string Usage =
        "Usage: Mergefield simulate [--levels A-B] [--runs N] [--seed S] [--jobs N] [--policy P] [--adverts KINDS] [--advert-fill F] [--levels-file FILE] [--out DIR] [--check LIST] [--shard I/N]\n" +
        "  Plays the real game headless with a bot, many times over, and tells how the levels play.\n" +
        "  Each run is one player's journey on a fresh profile, battle after battle, until it has won level B (past\n" +
        "  the last level of the table, the last level repeats) or is stuck on a level; with A > 1 it plays the\n" +
        "  levels before A first, so A starts from the coins and team that player really had, and counts from A.\n" +
        "  --levels A-B        the levels to play, 1 <= A <= B <= 1,000,000 (default 1-60)\n" +
        "  --runs N            how many journeys (default 20)\n" +
        "  --seed S            the seed of the first run; the same seed gives the same files (default 20240601)\n" +
        "  --jobs N            runs played at once (default: one per core); the files do not depend on it\n" +
        "  --policy P          the kind of player: saver, greedy, random, patient, or a mix with weights such as\n" +
        "                      saver=2,greedy=1 (run k plays the k-th of the deal; default saver)\n" +
        "  --adverts KINDS     the adverts the player watches when offered: none, all, or a list of\n" +
        "                      bonus,free,reinforce,evolution,daily,addcoin (default none)\n" +
        "  --advert-fill F     the house adverts' fill rate, 0 to 1: below 1 some adverts asked for do not come (default 1)\n" +
        "  --levels-file FILE  play this level table (the layout of levels.json) instead of the shipped one\n" +
        "  --out DIR           where levels.csv, runs.csv and the charts go (default ./simulation)\n" +
        "  --check LIST        exit 1 naming each check that fails, of: " + Check.Help + "\n" +
        "                      (levels no run reached are not checked; band and interval leave out the first level)\n" +
        "  --shard I/N         play only shard I of N (runs keep their numbers) and write a shard folder to --out;\n" +
        "                      `Mergefield merge` combines the folders. I and N may name environment variables;\n" +
        "                      'slurm' reads a Slurm job array's task, 'k8s/N' a Kubernetes Indexed Job's index\n" +
        "  --help              show this text\n";

    /// <summary>Parses the arguments after "simulate"; on failure the error says why.</summary>
    /// <param name="environment">Where --shard reads named values (the process's environment when not given).</param>
    public static (SimulationSettings? Settings, string? Error) Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        var s = new SimulationSettings();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i], value;
            int eq = name.IndexOf('=', StringComparison.Ordinal);
            string? inline = null;
            if (name.StartsWith("--", StringComparison.Ordinal) && eq > 2) (name, inline) = (name[..eq], name[(eq + 1)..]);
            if (name is "--help" or "-h")
            {
                if (inline is not null) return Fail($"{name} takes no value");
                s = s with { Help = true };
                continue;
            }
            if (name is not ("--levels" or "--runs" or "--seed" or "--jobs" or "--adverts" or "--out" or "--check" or "--policy" or "--advert-fill" or "--levels-file" or "--shard")) return Fail($"unknown option '{args[i]}'");
            if (inline is not null) value = inline;
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else return Fail($"{name} needs a value");
            if (value.Trim().Length == 0) return Fail($"{name} needs a non-empty value");

            switch (name)
            {
                case "--levels":
                    var parts = value.Split('-');
                    if (parts.Length != 2 || !Whole(parts[0], out int a) || !Whole(parts[1], out int b) || a < 1 || b < a)
                        return Fail($"--levels needs A-B with whole numbers 1 <= A <= B, got '{value}'");
                    if (b > MaxLevel) return Fail(string.Create(CultureInfo.InvariantCulture, $"--levels goes up to level {MaxLevel:#,0} at most, got '{value}'"));
                    s = s with { FirstLevel = a, LastLevel = b };
                    break;
                case "--runs":
                    if (!Whole(value, out int runs) || runs < 1) return Fail($"--runs needs a whole number of at least 1, got '{value}'");
                    s = s with { Runs = runs };
                    break;
                case "--jobs":
                    if (!Whole(value, out int jobs) || jobs < 1) return Fail($"--jobs needs a whole number of at least 1, got '{value}'");
                    s = s with { Jobs = jobs };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed needs an integer, got '{value}'");
                    s = s with { Seed = seed };
                    break;
                case "--adverts":
                    if (AdvertKindsText.Parse(value) is not { } kinds)
                        return Fail($"--adverts needs 'none', 'all' or a list of {string.Join(",", AdvertKindsText.Names)}, got '{value}'");
                    s = s with { Adverts = kinds };
                    break;
                case "--advert-fill":
                    if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float fill) || fill is < 0 or > 1)
                        return Fail($"--advert-fill needs a number from 0 to 1, got '{value}'");
                    s = s with { AdvertFill = fill };
                    break;
                case "--levels-file":
                    try
                    {
                        s = s with { LevelTable = GameTables.LoadLevels(Path.GetFileName(value), File.ReadAllText(value)), LevelsFile = value };
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
                    {
                        return Fail($"--levels-file cannot be played: {e.Message}");
                    }
                    break;
                case "--shard":
                    var (shard, shardError) = ShardSpec.Parse(value, environment ?? Environment.GetEnvironmentVariable);
                    if (shard is null) return Fail(shardError!);
                    s = s with { Shard = shard };
                    break;
                case "--policy":
                    var (mix, policyError) = PlayerPolicies.Parse(value);
                    if (mix is null) return Fail(policyError!);
                    s = s with { Policy = mix };
                    break;
                case "--out":
                    s = s with { OutDir = value };
                    break;
                case "--check":
                    var (checks, checkError) = Check.ParseList(value);
                    if (checks is null) return Fail(checkError!);
                    s = s with { Checks = [.. s.Checks, .. checks] };
                    break;
            }
        }
        if (s.LevelPlays + s.LeadInPlays > MaxLevelPlays)
            return Fail(string.Create(CultureInfo.InvariantCulture,
                $"{s.Runs:#,0} runs of {s.LevelCount:#,0} levels are more than {MaxLevelPlays:#,0} levels to play; ask for fewer"));
        return (s, null);
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", " 5" and "1,000" are refused, and a number
    /// too large for an int returns false instead of throwing. Zero passes, which is why callers
    /// check the lower bound themselves.
    /// </summary>
    private static bool Whole(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Null settings are the sign of failure that the command tests for.
    /// </summary>
    private static (SimulationSettings?, string?) Fail(string error) => (null, error);
}
