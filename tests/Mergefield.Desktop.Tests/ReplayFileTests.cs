/*
 * Checks the replay format by writing files with ReplayWriter, reading them back with
 * ReplayRecording.Read and comparing the two sides. Header and Write supply a valid recording, and
 * each test varies the steps, the advert settings or the end of the file. The refusal tests
 * instead put hand-written text on disk and give it to the reader or to ReplayCommand.Run.
 * Everything runs inside the test process and needs no display.
 */
using System.Numerics;
using Mergefield.Desktop.Replays;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;
using Mergefield.Engine.Storage;

namespace Mergefield.Desktop.Tests;

/// <summary>The replay file: what goes in comes back, what must stay out stays out, and a file this build cannot play is refused with its reason.</summary>
public sealed class ReplayFileTests : IDisposable
{
    private readonly TempFolder _temp = new("mergefield-replayfile-");

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Carries this build's own version, without which Read would refuse the file. The profile
    /// mixes a number, a flagged text and a text with quotes, braces and spaces, which a line-based
    /// format must bring back intact. UTC keeps the header independent of the machine's time zone.
    /// </summary>
    private static ReplayHeader Header(AdSettings ads) => new(BuildInfo.Version, BuildInfo.Commit, 7, 540, 960,
        new DeviceInfo { TimeZone = TimeZoneInfo.Utc }, ads,
        [new PreferenceEntry("level_unlock", PreferenceKind.Int, 3), new PreferenceEntry("long_coin", PreferenceKind.Text, 0, "1200", true),
         new PreferenceEntry("current_team", PreferenceKind.Text, 0, "{\"positions\":[]} with spaces")]);

    /// <summary>
    /// The body decides whether End is called; leaving it out gives a recording that reads back as
    /// not ended.
    /// </summary>
    private string Write(ReplayHeader header, Action<ReplayWriter> body)
    {
        // A random name, because one test writes two recordings into the same folder.
        string path = Path.Combine(_temp.Path, $"{Guid.NewGuid():N}.replay");
        // The writer is disposed before the path is returned, so callers read a finished, closed
        // file.
        using (var writer = ReplayWriter.Start(path, header, new Log())!) body(writer);
        return path;
    }

    [Fact]
    public void Steps_clock_reads_and_saves_come_back_as_they_were_written()
    {
        var down = new PointerSample(new Vector2(120.5f, 333.25f), true, true);
        var input = new StepInput { Keys = KeyActions.Escape | KeyActions.Sound, Advert = AdvertTouch.Close, BannerClick = true, Focus = AppState.Background, Resize = (720, 1280) };
        var save = new PreferenceEntry("long_coin", PreferenceKind.Text, 0, "1150", true);
        // Steps 1 to 4 are skipped and the end lies at 9, past the last step written, so the
        // reader has to go by step numbers and not by counting lines.
        string path = Write(Header(AdSettings.ForTests()), w =>
        {
            w.Step(0, new PointerSample(Vector2.Zero, false, true), StepInput.Nothing, [638000000000000000L], []);
            w.Step(5, down, input, [], [save, PreferenceEntry.Deleted("ads_count")]);
            w.Step(6, down with { Down = false, Present = false }, StepInput.Nothing, [], []);
            w.End(9);
        });

        var r = ReplayRecording.Read(path, out string? error);
        Assert.True(r is not null, error);
        Assert.Equal(7, r.Header.Seed);
        Assert.Equal(Header(AdSettings.ForTests()).Profile, r.Header.Profile);
        Assert.Equal(input, r.Inputs[5]);
        Assert.Equal(down, r.Pointer[5]);
        Assert.Equal(down with { Down = false, Present = false }, r.Pointer[6]);
        Assert.Equal([638000000000000000L], r.ClockReads);
        Assert.Equal([save, PreferenceEntry.Deleted("ads_count")], r.Changes[5]);
        Assert.Equal((9, true), (r.LastStep, r.Ended));
        // ProfileAt lays the saved changes over the header's profile: long_coin goes from 1200 to
        // the 1150 saved at step 5, while level_unlock keeps its starting 3.
        Assert.Equal("1150", r.ProfileAt(9)["long_coin"].Text);
        Assert.Equal(3, r.ProfileAt(9)["level_unlock"].Int);
    }

    [Fact]
    public void Advert_keys_and_unit_ids_never_reach_the_file()
    {
        var ads = AdSettings.ForTests(new HouseAdSettings { FillRate = 0.5f, CountdownSeconds = 3f });
        string text = File.ReadAllText(Write(Header(ads), w => w.End(0)));
        foreach (var secret in new[] { ads.SdkKey, ads.InterstitialUnit, ads.RewardedUnit, ads.BannerUnit, ads.AppOpenUnit })
            Assert.DoesNotContain(secret, text);
        // What the adverts did is kept: the fill and the countdown play the same again.
        var back = ReplayRecording.Read(Write(Header(ads), w => w.End(0)), out _)!.Header.Ads;
        // AdsAvailable must be true even though the ids are absent from the file, or a playback
        // would run without the adverts the session had.
        Assert.Equal((0.5f, 3f, true), (back.HouseAds.FillRate, back.HouseAds.CountdownSeconds, back.AdsAvailable));
    }

    [Fact]
    public void A_last_line_cut_short_by_a_kill_is_left_out_and_the_rest_plays()
    {
        // No End call, as when the game is killed, so Ended must read false.
        string path = Write(Header(AdSettings.ForTests()), w => w.Step(61, new PointerSample(Vector2.One, false, true), StepInput.Nothing, [], []));
        // Half a line: its JSON string is still open and no line break follows. LastStep staying
        // at 61 and Changes staying empty show that none of it was taken in.
        File.AppendAllText(path, "w 70 {\"k\":\"long_co");
        var r = ReplayRecording.Read(path, out string? error);
        Assert.True(r is not null, error);
        Assert.Equal((61, false), (r.LastStep, r.Ended));
        Assert.Empty(r.Changes);
    }

    /// <summary>
    /// The cases go from no replay at all, through another version and another format number, to a
    /// matching file with a bad seed. The second has no seed line either, yet must be refused for
    /// its version, so that check comes before the one for damage.
    /// </summary>
    [Theory]
    [InlineData("hello\n", "is not a Mergefield replay")]
    [InlineData("mergefield-replay 1\nversion 0.0.1-other\ncommit abc\n", "was recorded by Mergefield 0.0.1-other (commit abc); this is Mergefield")]
    [InlineData("mergefield-replay 99\nversion {version}\ncommit abc\n", "was recorded by Mergefield")]
    [InlineData("mergefield-replay 1\nversion {version}\ncommit abc\nseed x\n", "is damaged")]
    public void A_file_this_build_cannot_play_is_refused_with_the_reason(string text, string reason)
    {
        string path = Path.Combine(_temp.Path, "bad.replay");
        // Attribute arguments must be constants, so the build's version is filled in here.
        File.WriteAllText(path, text.Replace("{version}", BuildInfo.Version, StringComparison.Ordinal));
        Assert.Null(ReplayRecording.Read(path, out string? error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The second case names a file from another version but expects the complaint about the
    /// options, so those are checked before the file's version is.
    /// </summary>
    [Theory]
    [InlineData("", "which replay")]
    [InlineData("{file} --check", "--check goes with --headless")]
    [InlineData("{dir}/missing.replay --headless --check", "cannot read the replay")]
    [InlineData("{file} --headless --check", "was recorded by Mergefield 0.0.1-other")]
    public void The_replay_command_refuses_what_it_cannot_play_without_opening_a_window(string args, string said)
    {
        string file = Path.Combine(_temp.Path, "other.replay");
        File.WriteAllText(file, "mergefield-replay 1\nversion 0.0.1-other\ncommit abc\n");
        // The paths are filled in before the split at spaces, so the temporary path must not
        // contain one. The empty case becomes an empty argument list.
        var argv = args.Replace("{file}", file, StringComparison.Ordinal).Replace("{dir}", _temp.Path, StringComparison.Ordinal)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        // The last argument stands in for opening the window and throws, so a command that got
        // that far would not pass quietly.
        int code = ReplayCommand.Run(argv, stdout, stderr, _ => throw new Xunit.Sdk.XunitException("a window was opened"));
        // Either code is accepted, for wrong usage or an unplayable file; the message checked next
        // tells the cases apart.
        Assert.True(code is Program.ExitUsage or ReplayCommand.ExitUnplayable, $"exit {code}");
        Assert.Contains(said, stderr.ToString());
    }
}
