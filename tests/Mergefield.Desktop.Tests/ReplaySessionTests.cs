using System.Numerics;
using Mergefield.Desktop.Ads;
using Mergefield.Desktop.Replays;
using Mergefield.Desktop.Tests.Driving;
using Mergefield.Desktop.Tests.Isolation;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Xunit.Abstractions;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// A session played in the real window with the real mouse and keys is recorded as it goes; its replay plays back,
/// headless and in the window, to the profile the session saved, step for step, and says where a playback parts from it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReplaySessionTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // Well formed ids that must never show in a replay.
    private const string SdkKey = "kEyKeYkEyKeYkEyKeYkEyKeYkEyKeYkEyKeYkEyKeYkEyKeYkEyKeYkEyKeYkEyKeYkEyKeYkEyKeYkEyKeY12";
    private static readonly string[] Units = ["a1a1a1a1a1a1a1a1", "b2b2b2b2b2b2b2b2", "c3c3c3c3c3c3c3c3", "d4d4d4d4d4d4d4d4"];

    private readonly TempFolder _temp = new("mergefield-session-");
    private readonly string _data;
    private readonly ITestOutputHelper _out;

    public ReplaySessionTests(ITestOutputHelper output)
    {
        _out = output;
        _data = Path.Combine(_temp.Path, "data");
        Directory.CreateDirectory(_data);
    }

    public void Dispose() => _temp.Dispose();

    private string ProfilePath => DataDirectory.ProfilePath(_data);

    private static string E(int type, int grade, int cell) => $$"""{"type":{{type}},"evolution":{{grade}},"index_pos":{{cell}}}""";

    /// <summary>Level 6 (past the tutorials) with coins, two e2 animals to merge and two strong fighters away from them (a big fighter's body would take the drag's press); the last login was the day before.</summary>
    private static void Profile(IPreferenceStore p)
    {
        p.SetInt("level_unlock", 5);
        p.SetInt("animal_level", 5);
        p.SetString("long_coin", "900");
        p.SetString("current_team", "{\"positions\":[" + string.Join(",", E(0, 1, 3), E(0, 1, 0), E(1, 4, 8), E(0, 4, 11)) + "]}");
        p.SetString("login_date", "2027-01-02");
        p.SetInt("login_day", 2);
        p.SetInt("day_count_from_install", 1);
        p.SetInt("day_claimed", 1);
    }

    private void Prepare()
    {
        using (var store = new SqlitePreferenceStore(ProfilePath, new Log())) Profile(store);
        File.WriteAllText(Path.Combine(_data, "settings.json"), $$"""
            { "sdk_key": "{{SdkKey}}", "interstitial_unit": "{{Units[0]}}", "rewarded_unit": "{{Units[1]}}", "banner_unit": "{{Units[2]}}",
              "app_open_unit": "{{Units[3]}}", "house_ad_countdown_seconds": 2, "house_ad_load_delay_seconds": 0.2 }
            """);
    }

    private GameWindow Open() =>
        // Twenty seconds before midnight: the daily reward is offered at the start and the session runs into the next day.
        GameWindow.Open(_temp.Path, "--data-dir", _data, "--seed", "5", "--clock-from", "2027-01-03T23:59:40");

    private string TheReplay()
    {
        var files = Directory.GetFiles(Path.Combine(_data, ReplayFolder.Name), "*" + ReplayFolder.Extension);
        Assert.Single(files);
        return files[0];
    }

    private ChildResult Replay(params string[] args)
    {
        var psi = GameWindow.StartInfo(_temp.Path, ["replay", .. args]);
        var run = ChildProcess.Run(psi, TimeSpan.FromMinutes(5));
        _out.WriteLine($"replay {string.Join(' ', args.Skip(1))}: exit {run.Code}\n{run.Out}{run.Err}");
        return run;
    }

    /// <summary>The profile file as it stands, every value.</summary>
    private Dictionary<string, PreferenceEntry> Saved()
    {
        using var store = new SqlitePreferenceStore(ProfilePath, new Log());
        return store.Entries().ToDictionary(e => e.Key, StringComparer.Ordinal);
    }

    /// <summary>The day's reward, offered a second after the start (the new day counted), claimed with the main key.</summary>
    private void ClaimTheDailyReward(GameWindow game)
    {
        game.WaitFor(() => GameWindow.ReadSaved(ProfilePath, "login_date") == "2027-01-03", Timeout, "the new day counted");
        game.AfterFrames(60);
        game.Click(new Vector2(378, 780));
        game.WaitFor(() => GameWindow.ReadSaved(ProfilePath, "day_claimed") == "2", Timeout, "the daily reward claimed");
        game.AfterFrames(150); // the popup closes and its coins fly to the purse
    }

    [MouseFact]
    public void A_session_played_with_mouse_and_keys_replays_to_its_end_state_headless_and_in_the_window()
    {
        Prepare();
        var map = ScreenMap.For(Profile);
        var layout = HouseAdPresenter.Layout.For(DesktopApp.Width, DesktopApp.Height);
        var close = new Vector2(layout.Close.X + layout.Close.Width / 2f, layout.Close.Y + layout.Close.Height / 2f);
        var free = map.Element("btn_animal_ads").Center;
        var buy = map.Element("buy_animal").Center;
        var fight = map.Element("btn_start").Center;

        using (var game = Open())
        {
            game.WaitForLine("Rewarded ad loaded", 1, Timeout);
            ClaimTheDailyReward(game);

            game.Drag(map.FighterOn(3), map.Cell(0));   // merge
            Assert.Contains(E(0, 2, 0), GameWindow.ReadSaved(ProfilePath, "current_team"));
            game.Click(buy);                             // buy
            game.Click(buy);

            game.Click(free);                            // an advert closed early
            game.AfterFrames(10);
            game.Click(close);
            game.AfterFrames(10);
            game.WaitForLine("Rewarded ad loaded", 2, Timeout);
            game.Click(free);                            // an advert watched to the end
            game.AfterFrames(200);
            game.Click(close);
            game.WaitForLine("Rewarded ad received reward", 1, Timeout);

            game.Click(fight);                           // the battle
            // Won, then the next level with the main key (it presses the win popup's Next once it shows).
            game.WaitFor(() =>
            {
                game.AfterFrames(60);
                if (GameWindow.ReadSaved(ProfilePath, "level_unlock") == "6") return true;
                XDo.Key(game.Window, "space");
                return false;
            }, TimeSpan.FromMinutes(3), "the battle won and the next level");
            game.AfterFrames(240);
            game.Close();
            Assert.DoesNotContain("[error]", game.Output);
        }

        string file = TheReplay();
        string text = File.ReadAllText(file);
        long bytes = new FileInfo(file).Length;
        var recording = ReplayRecording.Read(file, out string? error);
        Assert.True(recording is not null, error);
        double minutes = recording.LastStep / 3600.0;
        _out.WriteLine($"replay: {bytes} bytes for {recording.LastStep} steps ({minutes:0.00} min): {bytes / minutes / 1024:0.0} KB a minute");
        foreach (var secret in Units.Append(SdkKey)) Assert.DoesNotContain(secret, text);
        Assert.True(recording.Ended);
        // What the session saved is what the recording noted at its end.
        Assert.Empty(ProfileCheck.Differences(recording.ProfileAt(recording.LastStep), Saved()));
        Assert.Equal("6", GameWindow.ReadSaved(ProfilePath, "level_unlock"));

        var headless = Replay(file, "--headless", "--check");
        Assert.True(headless.Code == 0, headless.Describe());
        Assert.Contains("identical", headless.Out);

        var window = Replay(file, "--steps-per-frame", "5");
        Assert.True(window.Code == 0, window.Describe());
        Assert.Contains("identical", window.Out);

        // A build that plays otherwise (here: other random numbers) is caught at the first step whose saves differ.
        string changed = Path.Combine(_temp.Path, "changed.replay");
        File.WriteAllText(changed, text.Replace($"\nseed {recording.Header.Seed}\n", $"\nseed {recording.Header.Seed + 1}\n", StringComparison.Ordinal));
        var diverged = Replay(changed, "--headless", "--check");
        Assert.True(diverged.Code == ReplayVerdict.Differs, diverged.Describe());
        var m = System.Text.RegularExpressions.Regex.Match(diverged.Out, @"differs at step (\d+)");
        Assert.True(m.Success, diverged.Out);
        int step = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(step > 0 && step <= recording.LastStep, diverged.Out);
    }

    [DisplayFact]
    public void A_session_the_bot_plays_in_the_window_replays_to_its_end_state_headless_and_in_the_window()
    {
        // The bot's hands move the window's own mouse: buys, merges, battles, every advert watched, five levels.
        var psi = GameWindow.StartInfo(_temp.Path, "--autoplay", "--data-dir", _data, "--levels", "1-5", "--adverts", "all", "--seed", "11",
            "--steps-per-frame", "5", "--clock-from", "2027-01-03T23:59:00");
        var run = ChildProcess.Run(psi, TimeSpan.FromMinutes(8));
        Assert.True(run.Code == 0, run.Describe());

        string file = TheReplay();
        var recording = ReplayRecording.Read(file, out string? error);
        Assert.True(recording is not null, error);
        _out.WriteLine($"bot's replay: {new FileInfo(file).Length} bytes for {recording.LastStep} steps");
        Assert.Empty(ProfileCheck.Differences(recording.ProfileAt(recording.LastStep), Saved()));
        Assert.Equal("5", GameWindow.ReadSaved(ProfilePath, "level_unlock"));

        var headless = Replay(file, "--headless", "--check");
        Assert.True(headless.Code == 0, headless.Describe());
        var window = Replay(file, "--steps-per-frame", "5");
        Assert.True(window.Code == 0, window.Describe());
    }

    [MouseFact]
    public void A_session_killed_midway_leaves_a_replay_that_plays_back_to_what_was_saved()
    {
        Prepare();
        var map = ScreenMap.For(Profile);
        using (var game = Open())
        {
            game.WaitForLine("Rewarded ad loaded", 1, Timeout);
            ClaimTheDailyReward(game);
            game.Drag(map.FighterOn(3), map.Cell(0));
            game.Click(map.Element("buy_animal").Center);
            game.AfterFrames(5);
            game.EndWith("KILL");
        }

        string file = TheReplay();
        var recording = ReplayRecording.Read(file, out string? error);
        Assert.True(recording is not null, error);
        Assert.False(recording.Ended);
        Assert.Empty(ProfileCheck.Differences(recording.ProfileAt(recording.LastStep), Saved()));

        var headless = Replay(file, "--headless", "--check");
        Assert.True(headless.Code == 0, headless.Describe());
        Assert.Contains("the last step noted before the game stopped", headless.Out);
    }
}
