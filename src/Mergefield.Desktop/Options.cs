using System.Globalization;

namespace Mergefield.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }

    /// <summary>Draw this many frames, then exit; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save a PNG of the last frame; needs <see cref="Frames"/> (defaults to 60 when only this is given).</summary>
    public string? Screenshot { get; init; }

    public bool Help { get; init; }

    /// <summary>Print the version and the commit the program was built from, then exit.</summary>
    public bool Version { get; init; }

    /// <summary>Put the game in the Linux desktop's menu (a desktop entry and its icon), then exit.</summary>
    public bool InstallDesktop { get; init; }

    /// <summary>Hidden, for replay tests: press FIGHT right after this world step.</summary>
    public int? FightAt { get; init; }

    /// <summary>Hidden, for replay tests: write how the battle ended to this file once it is decided.</summary>
    public string? RecordBattle { get; init; }

    /// <summary>Hidden, for replay tests: world steps per drawn frame of a scripted run (1 unless given).</summary>
    public int StepsPerFrame { get; init; } = 1;

    /// <summary>Hidden, for tests: the wall clock reads this local time at the start and runs with the world's steps.</summary>
    public DateTime? ClockFrom { get; init; }

    /// <summary>Set by <c>replay</c>: the recording the window plays instead of the player's inputs.</summary>
    internal Replays.ReplayRecording? Replay { get; init; }

    /// <summary>With <see cref="Replay"/>: a set number of steps per drawn frame (--steps-per-frame) instead of the real time's.</summary>
    public bool ReplayFixedPace { get; init; }

    /// <summary>Hidden, for measuring: no battle warm-up beside the loading screen and the board.</summary>
    public bool BattleWarmUp { get; init; } = true;

    /// <summary>The most steps one drawn frame may run.</summary>
    public const int MaxStepsPerFrame = 5;

    /// <summary>Print the frame's cost once a second (frame time, draw calls, triangles, allocation, memory).</summary>
    public bool Stats { get; init; }

    /// <summary>The window's size at start (window pixels); null takes the remembered or the default size.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Start in borderless fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The bot plays these levels in the window; null for a player's game.</summary>
    public AutoplayPlan? Autoplay { get; init; }

    public const int DefaultScreenshotFrames = 60;

    /// <summary>The words that, first on the command line, run something other than the game.</summary>
    public static readonly string[] Verbs =
    {
        Simulation.SimulateCommand.Name, Simulation.Tuning.TuneCommand.Name, Simulation.Sharding.MergeCommand.Name, Simulation.Sound.SoundReportCommand.Name,
        Replays.ReplayCommand.Name,
    };

    public const string Usage =
        "Usage: Mergefield [--data-dir DIR] [--seed N] [--window-size WxH] [--fullscreen] [--frames N --screenshot FILE] [--stats] [--help]\n" +
        "       Mergefield replay FILE [--headless --check]\n" +
        "         (plays a recorded session from the data folder's replays/; Mergefield replay --help says more)\n" +
        "       Mergefield simulate [--levels A-B] [--runs N] [--seed S] [--policy P] [--adverts KINDS] [--out DIR] [--check LIST] ...\n" +
        "         (plays the game headless with a bot; Mergefield simulate --help says more)\n" +
        "  --data-dir DIR     where the profile lives (default: $XDG_DATA_HOME/mergefield or ~/.local/share/mergefield;\n" +
        "                     Windows: %LOCALAPPDATA%\\Mergefield; macOS: ~/Library/Application Support/Mergefield)\n" +
        "  --seed N           fixes the random numbers (an integer)\n" +
        "  --window-size WxH  open the window at this size, for example 1280x720 (at least the minimum size)\n" +
        "  --fullscreen       start in borderless fullscreen (F11 or Alt+Enter toggles it)\n" +
        "  --frames N         draw N frames (N >= 1), then exit\n" +
        "  --screenshot FILE  save the last frame as PNG (FILE.png) or JPEG (FILE.jpg, FILE.jpeg), with --frames\n" +
        "                     (60 frames when --frames is left out)\n" +
        "  --stats            print the frame's cost once a second\n" +
        "  --autoplay         the bot plays in the window, through the mouse pointer, every frame drawn\n" +
        "  --levels A-B       with --autoplay: the levels to play, 1 <= A <= B (default: the profile's level to that + 9)\n" +
        "  --adverts none|all with --autoplay: whether the bot watches every advert offered (default none)\n" +
        "  --steps-per-frame N  with --autoplay or --frames: world steps (1/60 s each) per drawn frame, 1 to 5 (default 1)\n" +
        "  --version, -V      print the version and the commit it was built from\n" +
        "  --install-desktop  Linux: add the game to the desktop's menu (a desktop entry and an icon in ~/.local/share)\n" +
        "  --help, -h         show this text\n";

    /// <summary>Parses the arguments; on failure <see cref="OptionsParse.Error"/> says why.</summary>
    public static OptionsParse Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        bool autoplay = false;
        (int First, int Last)? levels = null;
        bool? adverts = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            OptionsParse? err;
            switch (name)
            {
                case "--help" or "-h":
                    if (inline is not null) return OptionsParse.Fail($"{name} takes no value");
                    o = o with { Help = true };
                    break;
                case "--version" or "-V":
                    if (inline is not null) return OptionsParse.Fail($"{name} takes no value");
                    o = o with { Version = true };
                    break;
                case "--install-desktop":
                    if (inline is not null) return OptionsParse.Fail($"{name} takes no value");
                    o = o with { InstallDesktop = true };
                    break;
                case "--stats":
                    if (inline is not null) return OptionsParse.Fail($"{name} takes no value");
                    o = o with { Stats = true };
                    break;
                case "--no-battle-warm-up":
                    if (inline is not null) return OptionsParse.Fail($"{name} takes no value");
                    o = o with { BattleWarmUp = false };
                    break;
                case "--fullscreen":
                    if (inline is not null) return OptionsParse.Fail($"{name} takes no value");
                    o = o with { Fullscreen = true };
                    break;
                case "--window-size":
                    if (!TakeValue(args, ref i, name, inline, out var sizeText, out err)) return err!;
                    if (!TryParseSize(sizeText, out var size))
                        return OptionsParse.Fail($"--window-size needs WIDTHxHEIGHT in pixels, for example 1280x720, got '{sizeText}'");
                    if (size.Width < MinWidth || size.Height < MinHeight)
                        return OptionsParse.Fail($"--window-size {sizeText} is below the smallest window, {MinWidth}x{MinHeight}");
                    o = o with { WindowSize = size };
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, name, inline, out var dir, out err)) return err!;
                    o = o with { DataDir = dir };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, name, inline, out var file, out err)) return err!;
                    if (!ScreenshotFile.HasKnownExtension(file))
                        return OptionsParse.Fail($"--screenshot writes .png, .jpg or .jpeg files, got '{file}'");
                    o = o with { Screenshot = file };
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, name, inline, out var seedText, out err)) return err!;
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return OptionsParse.Fail($"--seed needs an integer, got '{seedText}'");
                    o = o with { Seed = seed };
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, name, inline, out var framesText, out err)) return err!;
                    if (!int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return OptionsParse.Fail($"--frames needs a whole number of at least 1, got '{framesText}'");
                    o = o with { Frames = frames };
                    break;
                case "--fight-at":
                    if (!TakeValue(args, ref i, name, inline, out var fightText, out err)) return err!;
                    if (!int.TryParse(fightText, NumberStyles.None, CultureInfo.InvariantCulture, out int fightAt) || fightAt < 1)
                        return OptionsParse.Fail($"--fight-at needs a whole number of at least 1, got '{fightText}'");
                    o = o with { FightAt = fightAt };
                    break;
                case "--steps-per-frame":
                    if (!TakeValue(args, ref i, name, inline, out var stepsText, out err)) return err!;
                    if (!int.TryParse(stepsText, NumberStyles.None, CultureInfo.InvariantCulture, out int steps) || steps < 1 || steps > MaxStepsPerFrame)
                        return OptionsParse.Fail($"--steps-per-frame needs a whole number from 1 to {MaxStepsPerFrame}, got '{stepsText}'");
                    o = o with { StepsPerFrame = steps };
                    break;
                case "--autoplay":
                    if (inline is not null) return OptionsParse.Fail($"{name} takes no value");
                    autoplay = true;
                    break;
                case "--levels":
                    if (!TakeValue(args, ref i, name, inline, out var levelsText, out err)) return err!;
                    var parts = levelsText.Split('-');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int last) || first < 1 || last < first)
                        return OptionsParse.Fail($"--levels needs A-B with whole numbers 1 <= A <= B, got '{levelsText}'");
                    levels = (first, last);
                    break;
                case "--adverts":
                    if (!TakeValue(args, ref i, name, inline, out var advertsText, out err)) return err!;
                    if (advertsText is not ("none" or "all")) return OptionsParse.Fail($"--adverts needs 'none' or 'all', got '{advertsText}'");
                    adverts = advertsText == "all";
                    break;
                case "--clock-from":
                    if (!TakeValue(args, ref i, name, inline, out var clockText, out err)) return err!;
                    if (!DateTime.TryParseExact(clockText, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var clockFrom))
                        return OptionsParse.Fail($"--clock-from needs a local time as yyyy-MM-ddTHH:mm:ss, got '{clockText}'");
                    o = o with { ClockFrom = DateTime.SpecifyKind(clockFrom, DateTimeKind.Local) };
                    break;
                case "--record-battle":
                    if (!TakeValue(args, ref i, name, inline, out var record, out err)) return err!;
                    o = o with { RecordBattle = record };
                    break;
                // A word first on the line is a verb misspelt more often than an option without its dashes.
                case var _ when i == 0 && !arg.StartsWith('-'):
                    return OptionsParse.Fail($"unknown verb '{arg}' (the verbs are {string.Join(", ", Verbs)}; options start with --)");
                default:
                    return OptionsParse.Fail($"unknown option '{arg}'");
            }
        }
        if (!autoplay && (levels is not null || adverts is not null))
            return OptionsParse.Fail($"{(levels is not null ? "--levels" : "--adverts")} goes with --autoplay");
        if (autoplay)
        {
            if (o.Frames is not null || o.Screenshot is not null) return OptionsParse.Fail("--autoplay plays until the last level is won: leave out --frames and --screenshot");
            o = o with { Autoplay = new AutoplayPlan(levels?.First, levels?.Last, adverts ?? false) };
        }
        if (o.Screenshot is not null && o.Frames is null) o = o with { Frames = DefaultScreenshotFrames };
        return new OptionsParse(o, null);
    }

    /// <summary>The smallest window the layout is made for: its play area still shows every control at a readable size.</summary>
    public const int MinWidth = 360, MinHeight = 540;

    /// <summary>The largest size accepted on the command line (beyond any screen made today).</summary>
    private const int MaxSide = 16384;

    internal static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < 1 || h < 1 || w > MaxSide || h > MaxSide) return false;
        size = (w, h);
        return true;
    }

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inline, out string value, out OptionsParse? error)
    {
        error = null;
        if (inline is not null) value = inline;
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
        else
        {
            value = "";
            error = OptionsParse.Fail($"{name} needs a value");
            return false;
        }
        if (value.Length == 0 || value.Trim().Length == 0)
        {
            error = OptionsParse.Fail($"{name} needs a non-empty value");
            return false;
        }
        return true;
    }
}

/// <summary>What the bot is to play in the window: from level A (null: where the profile stands) to level B (null: nine more).</summary>
public sealed record AutoplayPlan(int? FirstLevel, int? LastLevel, bool Adverts)
{
    /// <summary>Levels played when no last level is given.</summary>
    public const int DefaultLevels = 10;
}

/// <summary>The outcome of parsing: options, or an error to print with the usage (exit code 2).</summary>
public sealed record OptionsParse(Options? Options, string? Error)
{
    public bool Ok => Error is null;
    public static OptionsParse Fail(string error) => new(null, error);
}
