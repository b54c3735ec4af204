using System.Numerics;
using System.Text.Json;
using Mergefield.Desktop.Ads;
using Mergefield.Desktop.Tests.Driving;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Mergefield.Engine.UI;
using Mergefield.Game.Content;
using Raylib_cs;
using Xunit.Abstractions;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// The real program in its own window, played with the real mouse on the virtual screen; then the profile file
/// and a new start show what was kept.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MouseSessionTests : IDisposable
{
    private static readonly TimeSpan SceneTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan AdvertTimeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder _temp = new("mergefield-mouse-");
    private string _dir => _temp.Path;
    private readonly string _data;
    private readonly ITestOutputHelper _out;

    public MouseSessionTests(ITestOutputHelper output)
    {
        _out = output;
        _data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(_data);
    }

    public void Dispose() => _temp.Dispose();

    private string ProfilePath => DataDirectory.ProfilePath(_data);

    private static string E(int type, int grade, int cell) => $$"""{"type":{{type}},"evolution":{{grade}},"index_pos":{{cell}}}""";

    private static Action<IPreferenceStore> Profile(int levelUnlock, long coins, int animalLevel, params string[] team) => p =>
    {
        p.SetInt("level_unlock", levelUnlock);
        p.SetInt("animal_level", animalLevel);
        if (coins > 0) p.SetString("long_coin", coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        p.SetString("current_team", "{\"positions\":[" + string.Join(",", team) + "]}");
    };

    /// <summary>The profile file as the game will find it, written through the game's own store.</summary>
    private void WriteProfile(Action<IPreferenceStore> profile)
    {
        using var store = new SqlitePreferenceStore(ProfilePath, new Log());
        profile(store);
    }

    private (string Team, int AdsCount, int AnimalLevel) ReadProfileAfterExit()
    {
        using var store = new SqlitePreferenceStore(ProfilePath, new Log());
        return (store.GetString("current_team"), store.GetInt("ads_count", 0), store.GetInt("animal_level", 1));
    }

    /// <summary>A team as sorted "type/grade@cell" entries, so the test does not lean on the game's own parser.</summary>
    private static List<string> Fighters(string? teamJson)
    {
        var list = new List<string>();
        if (string.IsNullOrEmpty(teamJson)) return list;
        using var doc = JsonDocument.Parse(teamJson);
        foreach (var p in doc.RootElement.GetProperty("positions").EnumerateArray())
            list.Add($"{p.GetProperty("type").GetInt32()}/{p.GetProperty("evolution").GetInt32()}@{p.GetProperty("index_pos").GetInt32()}");
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private GameWindow OpenAndWaitForBoard(ScreenMap map)
    {
        var game = GameWindow.Open(_dir, "--data-dir", _data, "--seed", "5");
        try
        {
            var panel = map.Element("PanelMoney");
            game.WaitToSee(pic => BoardIsUp(pic, panel), SceneTimeout, "the game scene (coin panel over a lit board)");
            game.AfterFrames(20); // new fighters grow in over half a second
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>The game scene shows: the dark coin panel top left (the loader has sky there) over a lit board.</summary>
    private static bool BoardIsUp(Picture pic, Rect panel)
    {
        // The panel's top strip, clear of its coin icon and numbers.
        var strip = new Rect(panel.X + panel.Width * 0.4f, panel.Y + 2f, panel.Width * 0.5f, 5f);
        var board = new Rect(DesktopApp.Width / 2f - 40f, DesktopApp.Height / 2f - 40f, 80f, 80f);
        return MeanLuma(pic, strip) < 110 && MeanLuma(pic, board) > 120;
    }

    private static double MeanLuma(Picture pic, Rect r)
    {
        long sum = 0;
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                sum += Picture.Luma(pic[x, y]);
                n++;
            }
        return n == 0 ? 0 : (double)sum / n;
    }

    /// <summary>Mean per-pixel luma change in a box around a point.</summary>
    private static double Change(Picture a, Picture b, Vector2 at, int half = 14)
    {
        long sum = 0;
        int n = 0;
        for (int y = (int)at.Y - half; y < (int)at.Y + half; y++)
            for (int x = (int)at.X - half; x < (int)at.X + half; x++)
            {
                sum += Math.Abs(Picture.Luma(a[x, y]) - Picture.Luma(b[x, y]));
                n++;
            }
        return (double)sum / n;
    }

    [MouseFact]
    public void A_merge_and_a_move_made_with_the_mouse_are_saved_at_once_and_come_back_after_a_restart()
    {
        // Level 6, two e2 animals (cells 3 and 0) and an e1 human (cell 6); e3 is already known, so no popup.
        var profile = Profile(levelUnlock: 5, coins: 0, animalLevel: 5, E(0, 1, 3), E(0, 1, 0), E(1, 0, 6));
        WriteProfile(profile);
        var map = ScreenMap.For(profile);
        var humanAfter = map.Project(BoardLayout.Cell(14) + BoardLayout.FighterInCell + new Vector3(0f, 0.4f, 0f));

        Picture before;
        using (var game = OpenAndWaitForBoard(map))
        {
            before = game.Grab();

            game.Drag(map.FighterOn(3), map.Cell(0));
            // Saved the moment it happened, while the program still runs.
            Assert.Equal(new[] { "0/2@0", "1/0@6" }, Fighters(GameWindow.ReadSaved(ProfilePath, "current_team")));

            game.Drag(map.FighterOn(6), map.Cell(14));
            Assert.Equal(new[] { "0/2@0", "1/0@14" }, Fighters(GameWindow.ReadSaved(ProfilePath, "current_team")));

            game.Close();
            Assert.DoesNotContain("[error]", game.Output);
        }

        var saved = ReadProfileAfterExit();
        Assert.Equal(new[] { "0/2@0", "1/0@14" }, Fighters(saved.Team));
        Assert.Equal(5, saved.AnimalLevel);

        // A new start puts the fighters where the mouse left them.
        Picture after;
        using (var game = OpenAndWaitForBoard(map))
        {
            after = game.Grab();
            game.Close();
        }
        Assert.Equal(new[] { "0/2@0", "1/0@14" }, Fighters(ReadProfileAfterExit().Team));

        double emptied3 = Change(before, after, map.FighterOn(3));
        double emptied6 = Change(before, after, map.FighterOn(6));
        double filled14 = Change(before, after, humanAfter);
        double untouched = Change(before, after, map.Cell(10)); // empty in both runs
        _out.WriteLine($"picture change: cell 3 {emptied3:0.0}, cell 6 {emptied6:0.0}, cell 14 {filled14:0.0}, untouched cell 10 {untouched:0.0}");
        Assert.True(emptied3 > 12 && emptied6 > 12 && filled14 > 12 && untouched < 6,
            $"picture change: cell 3 {emptied3:0.0}, cell 6 {emptied6:0.0}, cell 14 {filled14:0.0}, untouched cell 10 {untouched:0.0}");
    }

    [MouseFact]
    public void A_free_fighter_needs_the_advert_watched_to_the_end_an_early_close_gives_nothing()
    {
        // Level 2 with coins and a team of two: the start panel shows the FREE advert buttons.
        var profile = Profile(levelUnlock: 1, coins: 500, animalLevel: 1, E(0, 0, 4), E(1, 0, 1));
        WriteProfile(profile);
        const float countdown = 4f;
        File.WriteAllText(Path.Combine(_data, "settings.json"),
            $$"""{ "house_ad_countdown_seconds": {{countdown}}, "house_ad_load_delay_seconds": 0.2 }""");
        var map = ScreenMap.For(profile);
        var free = map.Element("btn_animal_ads").Center;
        var fight = map.Element("btn_start").Center;
        var layout = HouseAdPresenter.Layout.For(DesktopApp.Width, DesktopApp.Height);
        var close = new Vector2(layout.Close.X + layout.Close.Width / 2f, layout.Close.Y + layout.Close.Height / 2f);
        var start = new[] { "0/0@4", "1/0@1" };

        using (var game = OpenAndWaitForBoard(map))
        {
            var board = game.Grab();

            // First advert: closed with the X while the countdown still runs.
            game.WaitForLine("Rewarded ad loaded", 1, AdvertTimeout);
            game.Click(free);
            var shown = game.WaitToSee(AdvertShowing, AdvertTimeout, "the house advert");
            Assert.True(CountdownRunning(shown, layout), "the countdown bar is not running");
            game.Click(close);
            game.WaitToSee(p => !AdvertShowing(p), AdvertTimeout, "the advert to close");
            game.AfterFrames(10);
            Assert.Equal(start, Fighters(GameWindow.ReadSaved(ProfilePath, "current_team")));
            Assert.Null(GameWindow.ReadSaved(ProfilePath, "ads_count"));
            Assert.Equal(0, game.Lines("Rewarded ad received reward"));

            // Second advert: watched to the end, then closed.
            game.WaitForLine("Rewarded ad loaded", 2, AdvertTimeout);
            game.Click(free);
            game.WaitToSee(AdvertShowing, AdvertTimeout, "the house advert again");
            game.Click(fight); // under the backdrop: must not reach the game
            game.WaitToSee(p => AdvertShowing(p) && !CountdownRunning(p, layout), TimeSpan.FromSeconds(countdown) + AdvertTimeout, "the countdown to run out");
            game.Click(close);
            game.WaitToSee(p => !AdvertShowing(p), AdvertTimeout, "the watched advert to close");
            game.AfterFrames(10);
            double fightChange = Change(board, game.Grab(), fight, 30);
            _out.WriteLine($"FIGHT button change after the adverts: {fightChange:0.0}");
            Assert.True(fightChange < 6, $"the FIGHT button changed ({fightChange:0.0}): a press went through the advert");
            game.Close();
        }

        var saved = ReadProfileAfterExit();
        var team = Fighters(saved.Team);
        Assert.Equal(3, team.Count);
        Assert.Contains(start[0], team);
        Assert.Contains(start[1], team);
        Assert.Single(team, f => f.StartsWith("0/0@", StringComparison.Ordinal) && f != start[0]); // one new e1 animal
        Assert.Equal(1, saved.AdsCount);
    }

    [MouseFact]
    public void A_reinforcement_watched_to_the_end_in_battle_joins_the_fight()
    {
        // Level 6 with two fighters; FIGHT, then the battle screen's button and its advert.
        var profile = Profile(levelUnlock: 5, coins: 0, animalLevel: 4, E(0, 3, 1), E(1, 3, 4));
        WriteProfile(profile);
        File.WriteAllText(Path.Combine(_data, "settings.json"), """{ "house_ad_countdown_seconds": 2, "house_ad_load_delay_seconds": 0.2 }""");
        var map = ScreenMap.For(profile);
        var fight = map.Element("btn_start").Center;
        map.StartBattle();
        var reinforce = map.Element("btn_ally_in_battle").Center;
        var layout = HouseAdPresenter.Layout.For(DesktopApp.Width, DesktopApp.Height);
        var close = new Vector2(layout.Close.X + layout.Close.Width / 2f, layout.Close.Y + layout.Close.Height / 2f);

        using (var game = OpenAndWaitForBoard(map))
        {
            game.WaitForLine("Rewarded ad loaded", 1, AdvertTimeout);
            game.Click(fight);
            game.AfterFrames(10);
            game.Click(reinforce);
            game.WaitToSee(AdvertShowing, AdvertTimeout, "the reinforcement advert");
            game.WaitToSee(p => AdvertShowing(p) && !CountdownRunning(p, layout), AdvertTimeout, "the countdown to run out");
            game.Click(close);
            game.WaitToSee(p => !AdvertShowing(p), AdvertTimeout, "the watched advert to close");
            game.AfterFrames(10);
            Assert.Equal(1, game.Lines("Rewarded ad received reward"));
            game.Close();
        }

        // The newcomer is an e1 animal on a free cell, kept in the team like every fighter that joins.
        var team = Fighters(ReadProfileAfterExit().Team);
        Assert.Equal(3, team.Count);
        Assert.Contains("0/3@1", team);
        Assert.Contains("1/3@4", team);
        Assert.Single(team, f => f.StartsWith("0/0@", StringComparison.Ordinal));
    }

    [MouseFact]
    public void A_fighter_held_over_an_empty_cell_lights_that_cell_up()
    {
        var profile = Profile(levelUnlock: 5, coins: 0, animalLevel: 5, E(0, 1, 3), E(0, 1, 0), E(1, 0, 6));
        WriteProfile(profile);
        var map = ScreenMap.For(profile);
        // The target cell's edge strip, clear of the held fighter, which stands on the cell's middle.
        var near = map.Project(BoardLayout.Cell(10) + new Vector3(0f, 0f, -0.7f));
        var strip = new Rect(near.X - 40f, near.Y - 4f, 80f, 8f);
        var save = Path.Combine(Path.GetTempPath(), "mergefield-highlight.png");

        using var game = OpenAndWaitForBoard(map);
        int before = Highlighted(game.Grab(), strip);
        var from = map.FighterOn(6);
        var to = map.Cell(10);
        XDo.MoveTo(game.Window, from);
        game.AfterFrames();
        XDo.Press();
        game.AfterFrames();
        for (int i = 1; i <= 6; i++)
        {
            XDo.MoveTo(game.Window, Vector2.Lerp(from, to, i / 6f));
            game.AfterFrames();
        }
        game.AfterFrames(6);
        var held = game.Grab();
        TestWindow.Save(held, save);
        int during = Highlighted(held, strip);
        XDo.Release();
        game.AfterFrames();
        _out.WriteLine($"highlight pixels on cell 10's strip: {before} before, {during} while held ({save})");
        Assert.True(before < 20 && during > strip.Width * strip.Height * 0.5f, $"highlight pixels: {before} before, {during} while held");
        game.Close();
    }

    /// <summary>Pixels of the cell highlight's warm gold: redder than green, far from blue (the tiles are pale green).</summary>
    private static int Highlighted(Picture pic, Rect r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                var c = pic[x, y];
                if (c.R > c.G + 5 && c.R - c.B > 100) n++;
            }
        return n;
    }

    /// <summary>The advert's dark backdrop covers the board's left edge and its gold card frame is in the middle.</summary>
    private static bool AdvertShowing(Picture pic)
    {
        var layout = HouseAdPresenter.Layout.For(DesktopApp.Width, DesktopApp.Height);
        var edge = new Rect(4f, layout.Card.Y + 40f, Math.Max(8f, layout.Card.X - 12f), layout.Card.Height - 80f);
        var frame = pic[(int)(layout.Card.X + 7f * layout.Scale), (int)(layout.Card.Y + layout.Card.Height / 2f)];
        return MeanLuma(pic, edge) < 45 && frame.R > 200 && frame.G > 150 && frame.B < 150;
    }

    /// <summary>The green progress bar under the card shows only while the countdown runs.</summary>
    private static bool CountdownRunning(Picture pic, HouseAdPresenter.Layout layout)
    {
        var card = layout.Card;
        float k = layout.Scale;
        int x0 = (int)(card.X + card.Width * 0.15f), x1 = (int)(card.X + card.Width * 0.85f);
        int y0 = (int)(card.Y + card.Height + 28 * k), y1 = (int)(y0 + 70 * k);
        int green = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                Color c = pic[x, y];
                if (c.G > c.R + 40 && c.G > c.B + 40) green++;
            }
        return green > 100;
    }
}
