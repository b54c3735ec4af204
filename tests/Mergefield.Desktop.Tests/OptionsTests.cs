/*
 * Checks the program's command line at two levels. Most tests hand an argument array to
 * Options.Parse and look at its result: Ok with a filled Options, or not Ok with a null Options
 * and an Error text. The last tests go through Program.Run, which takes the output writers and a
 * start callback, so they can see exit codes, printed text and whether the app would have started
 * without opening a window. Options.Usage is checked along the way, both for options it must list
 * and for hidden ones it must not mention.
 */
using Mergefield.Desktop;

namespace Mergefield.Desktop.Tests;

public class OptionsTests
{
    /// <summary>
    /// Each row holds the arguments, then the expected data folder, seed, frames, screenshot file
    /// and help flag, with null for what was not given. The rows fix several rules: a repeated
    /// option takes its last value (seeds 1 then 2 give 2), -7 counts as a value and not as an
    /// option, and help does not stop the other options from being read. A screenshot without
    /// --frames gets the default frame count. Its extension is matched in either case, while the
    /// name is kept as typed.
    /// </summary>
    public static TheoryData<string[], string?, int?, int?, string?, bool> Valid => new()
    {
        { [], null, null, null, null, false },
        { ["--data-dir", "/tmp/p"], "/tmp/p", null, null, null, false },
        { ["--data-dir=/tmp/p q"], "/tmp/p q", null, null, null, false },
        { ["--seed", "42"], null, 42, null, null, false },
        { ["--seed", "-7"], null, -7, null, null, false },
        { ["--frames", "60", "--screenshot", "out.png"], null, null, 60, "out.png", false },
        { ["--screenshot", "out.png", "--frames", "5", "--seed", "1", "--data-dir", "d"], "d", 1, 5, "out.png", false },
        { ["--screenshot", "shot.png"], null, null, Options.DefaultScreenshotFrames, "shot.png", false },
        { ["--frames", "3"], null, null, 3, null, false },
        { ["--help"], null, null, null, null, true },
        { ["-h", "--seed", "3"], null, 3, null, null, true },
        { ["--seed", "1", "--seed", "2"], null, 2, null, null, false },
        { ["--screenshot", "shot.jpg"], null, null, Options.DefaultScreenshotFrames, "shot.jpg", false },
        { ["--screenshot=Shot.JPEG", "--frames", "2"], null, null, 2, "Shot.JPEG", false },
        { ["--screenshot", "dir.v2/Shot.PNG"], null, null, Options.DefaultScreenshotFrames, "dir.v2/Shot.PNG", false },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Parses_valid_command_lines(string[] args, string? dataDir, int? seed, int? frames, string? shot, bool help)
    {
        var r = Options.Parse(args);
        // The parser's own error is the assertion message, so a row that is wrongly refused shows
        // the reason. It also guards the null-forgiving read of Options below.
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal(dataDir, o.DataDir);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(shot, o.Screenshot);
        Assert.Equal(help, o.Help);
    }

    [Fact]
    public void The_replay_options_are_read_but_left_out_of_the_usage()
    {
        // Mixes the two ways of giving a value, a separate argument and the "=" form. Five steps
        // is the top of the accepted range; 6 is refused in the table of bad lines.
        var r = Options.Parse(["--fight-at", "400", "--record-battle", "b.json", "--steps-per-frame=5"]);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(400, r.Options!.FightAt);
        Assert.Equal("b.json", r.Options.RecordBattle);
        Assert.Equal(5, r.Options.StepsPerFrame);
        Assert.Equal(1, Options.Parse([]).Options!.StepsPerFrame);
        // Looks for --fight-at alone: --steps-per-frame has to be in the usage, as the autoplay
        // test requires.
        Assert.DoesNotContain("--fight-at", Options.Usage);
    }

    [Theory]
    [InlineData("2027-01-03T23:59:40", true)]
    [InlineData("2027-01-03 23:59:40", false)]
    [InlineData("tomorrow", false)]
    public void The_test_clock_takes_a_local_time_and_nothing_else(string value, bool ok)
    {
        var r = Options.Parse(["--clock-from", value]);
        Assert.Equal(ok, r.Ok);
        // The kind is compared separately because DateTime equality looks at the ticks and ignores
        // the kind; a UTC value with the same clock reading would otherwise pass.
        if (ok) Assert.Equal((new DateTime(2027, 1, 3, 23, 59, 40), DateTimeKind.Local), (r.Options!.ClockFrom!.Value, r.Options.ClockFrom.Value.Kind));
        else Assert.Contains("--clock-from needs a local time", r.Error);
        Assert.DoesNotContain("--clock-from", Options.Usage);
    }

    [Fact]
    public void The_battle_warm_up_is_on_unless_a_hidden_flag_turns_it_off()
    {
        // An empty command line shows the default, so a change of the default fails here and not
        // in the flag's own check.
        Assert.True(Options.Parse([]).Options!.BattleWarmUp);
        var r = Options.Parse(["--seed", "3", "--no-battle-warm-up"]);
        Assert.True(r.Ok, r.Error);
        Assert.False(r.Options!.BattleWarmUp);
        Assert.DoesNotContain("--no-battle-warm-up", Options.Usage);
    }

    /// <summary>
    /// The last row puts the flag between two options that take values: if --stats swallowed the
    /// next argument, "--frames" would be lost and 9 left over.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--stats" }, true)]
    [InlineData(new[] { "--seed", "4", "--stats", "--frames", "9" }, true)]
    public void Stats_are_asked_for_with_a_flag(string[] args, bool stats)
    {
        var r = Options.Parse(args);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(stats, r.Options!.Stats);
    }

    /// <summary>
    /// Each reason is a fragment searched for in the error, so the wording around it may change
    /// freely. Some rows mark borders between rules. A bare word in first place is reported as an
    /// unknown verb, but after an option as an unknown option. A following "--" option is not taken
    /// as a value, so "--frames --screenshot" lacks one. 99999999999 is an integer but exceeds the
    /// 32-bit limit of 2147483647. 1280x500 is well formed and wide enough, yet fails on its
    /// height.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--stats=1" }, "takes no value")]
    [InlineData(new[] { "--fullscreen=yes" }, "takes no value")]
    [InlineData(new[] { "--no-battle-warm-up=1" }, "takes no value")]
    [InlineData(new[] { "--window-size" }, "--window-size needs a value")]
    [InlineData(new[] { "--window-size", "1280" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window-size", "1280x" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window-size", "-1280x720" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window-size", "1280x720x3" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window-size", "99999x720" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window-size", "200x300" }, "below the smallest window, 360x540")]
    [InlineData(new[] { "--window-size", "1280x500" }, "below the smallest window")]
    [InlineData(new[] { "game.sav" }, "unknown verb 'game.sav'")]
    [InlineData(new[] { "simulte", "--runs", "5" }, "unknown verb 'simulte' (the verbs are simulate, tune-levels, merge, sound-report")]
    [InlineData(new[] { "--stats", "simulate" }, "unknown option 'simulate'")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "abc" }, "integer")]
    [InlineData(new[] { "--seed", "99999999999" }, "integer")]
    [InlineData(new[] { "--seed", "1.5" }, "integer")]
    [InlineData(new[] { "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--frames", "-3" }, "at least 1")]
    [InlineData(new[] { "--frames", "+3" }, "at least 1")]
    [InlineData(new[] { "--frames", "--screenshot", "a.png" }, "--frames needs a value")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value")]
    [InlineData(new[] { "--data-dir", "" }, "non-empty")]
    [InlineData(new[] { "--data-dir=" }, "non-empty")]
    [InlineData(new[] { "--data-dir", "--seed", "3" }, "--data-dir needs a value")]
    [InlineData(new[] { "--help=yes" }, "takes no value")]
    [InlineData(new[] { "--fight-at", "0" }, "at least 1")]
    [InlineData(new[] { "--steps-per-frame", "6" }, "from 1 to 5")]
    [InlineData(new[] { "--steps-per-frame", "0" }, "from 1 to 5")]
    [InlineData(new[] { "--record-battle" }, "--record-battle needs a value")]
    [InlineData(new[] { "--version=1" }, "takes no value")]
    [InlineData(new[] { "--install-desktop=yes" }, "takes no value")]
    [InlineData(new[] { "--screenshot", "shot.gif" }, "writes .png, .jpg or .jpeg files, got 'shot.gif'")]
    [InlineData(new[] { "--screenshot", "shot" }, "writes .png, .jpg or .jpeg files")]
    [InlineData(new[] { "--screenshot", "shot.png.txt" }, "writes .png, .jpg or .jpeg files")]
    [InlineData(new[] { "--levels", "1-3" }, "--levels goes with --autoplay")]
    [InlineData(new[] { "--adverts", "all" }, "--adverts goes with --autoplay")]
    [InlineData(new[] { "--autoplay", "--levels", "0-3" }, "--levels needs A-B")]
    [InlineData(new[] { "--autoplay", "--levels", "5-2" }, "--levels needs A-B")]
    [InlineData(new[] { "--autoplay", "--levels", "4" }, "--levels needs A-B")]
    [InlineData(new[] { "--autoplay", "--adverts", "some" }, "--adverts needs 'none' or 'all'")]
    [InlineData(new[] { "--autoplay", "--frames", "30" }, "leave out --frames")]
    [InlineData(new[] { "--autoplay=1" }, "takes no value")]
    public void Rejects_bad_command_lines_with_a_reason(string[] args, string reason)
    {
        var r = Options.Parse(args);
        Assert.False(r.Ok);
        // A refused line must leave no half-filled options behind, even when its earlier arguments
        // were valid, as in "--autoplay --levels 5-2".
        Assert.Null(r.Options);
        Assert.Contains(reason, r.Error);
    }

    /// <summary>
    /// Each row holds the arguments, then the first level, last level, adverts and steps per frame.
    /// Without --levels both ends stay null, and adverts are off unless "all" is given. The last
    /// row puts --levels before --autoplay, so the rule that one needs the other can only be judged
    /// once the whole line is read.
    /// </summary>
    public static TheoryData<string[], int?, int?, bool, int> Autoplays => new()
    {
        { ["--autoplay"], null, null, false, 1 },
        { ["--autoplay", "--levels", "1-10", "--adverts", "all", "--steps-per-frame", "5"], 1, 10, true, 5 },
        { ["--levels=14-16", "--seed", "3", "--autoplay", "--adverts=none", "--data-dir", "late"], 14, 16, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Autoplays))]
    public void Autoplay_takes_its_levels_adverts_and_steps_per_frame(string[] args, int? first, int? last, bool adverts, int stepsPerFrame)
    {
        var r = Options.Parse(args);
        Assert.True(r.Ok, r.Error);
        // The expected plan is a new object, so this comparison depends on AutoplayPlan being
        // equal by value.
        Assert.Equal(new AutoplayPlan(first, last, adverts), r.Options!.Autoplay);
        Assert.Equal(stepsPerFrame, r.Options.StepsPerFrame);
        Assert.Null(Options.Parse([]).Options!.Autoplay);
        foreach (var option in new[] { "--autoplay", "--levels A-B", "--adverts none|all", "--steps-per-frame N" })
            Assert.Contains(option, Options.Usage);
    }

    /// <summary>
    /// The separator may be a small or a capital X, and 360x540 shows that the smallest window is
    /// itself allowed.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("1600X900", 1600, 900)]
    [InlineData("360x540", 360, 540)]
    [InlineData("3840x2160", 3840, 2160)]
    public void Takes_a_window_size_and_fullscreen(string size, int width, int height)
    {
        var r = Options.Parse(["--window-size", size, "--fullscreen"]);
        Assert.True(r.Ok, r.Error);
        Assert.Equal((width, height), r.Options!.WindowSize);
        Assert.True(r.Options.Fullscreen);
        Assert.False(Options.Parse([]).Options!.Fullscreen);
        // No size on the command line reads as null, not as some default size, so the app can tell
        // the two apart.
        Assert.Null(Options.Parse([]).Options!.WindowSize);
    }

    /// <summary>
    /// Covers an unknown option, a malformed value and a missing value; each must end with the same
    /// code.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, 2)]
    [InlineData(new[] { "--frames", "x" }, 2)]
    [InlineData(new[] { "--seed" }, 2)]
    public void Bad_usage_prints_the_usage_to_stderr_and_exits_2(string[] args, int code)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        bool started = false;
        // The callback records that it ran and returns 0, so a start by mistake would show both in
        // the flag and in the exit code.
        int rc = Program.Run(args, stdout, stderr, _ => { started = true; return 0; });
        Assert.Equal(code, rc);
        Assert.False(started);
        Assert.Contains("Usage: Mergefield", stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Help_prints_the_usage_to_stdout_and_exits_0_without_starting()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        bool started = false;
        // The callback would return 5, so an exit code of 0 can only come from the help path.
        int rc = Program.Run(["--help"], stdout, stderr, _ => { started = true; return 5; });
        Assert.Equal(0, rc);
        Assert.False(started);
        Assert.Contains("--screenshot FILE", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("-V")]
    public void Version_prints_the_version_and_the_commit_and_exits_0_without_starting(string flag)
    {
        var stdout = new StringWriter();
        bool started = false;
        int rc = Program.Run([flag, "--seed", "3"], stdout, TextWriter.Null, _ => { started = true; return 5; });
        Assert.Equal(0, rc);
        Assert.False(started);
        // The commit is either 40 lowercase hex digits, optionally marked "-modified", or the word
        // "unknown", so the test also passes for a build that has no commit to report. The
        // optional \r allows for the line ending of the platform.
        Assert.Matches(@"^Mergefield 1\.0\.0 \(commit ([0-9a-f]{40}(-modified)?|unknown)\)\r?\n$", stdout.ToString());
        Assert.Contains("--version", Options.Usage);
        Assert.Contains("--install-desktop", Options.Usage);
    }

    [Fact]
    public void Valid_options_reach_the_app_and_its_exit_code_is_returned()
    {
        Options? seen = null;
        // 7 is neither the 0 of help nor the 2 of bad usage, so getting it back proves that the
        // callback's result is passed through.
        int rc = Program.Run(["--seed", "9", "--frames", "2"], TextWriter.Null, TextWriter.Null, o => { seen = o; return 7; });
        Assert.Equal(7, rc);
        Assert.Equal(9, seen!.Seed);
        Assert.Equal(2, seen.Frames);
    }
}
