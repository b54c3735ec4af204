using System.Numerics;
using Mergefield.Desktop.Tests.Driving;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Mergefield.Engine.UI;
using Mergefield.Game.Content;
using Mergefield.Game.Meta;
using Xunit.Abstractions;
using RlColor = Raylib_cs.Color;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// The real program on a screen of its own, its window resized with xdotool after the level has loaded, as a player
/// drags a window's edge or maximises it: the board must stay whole and large enough to play, and the real mouse must
/// hit what is drawn.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSizeTests : IDisposable
{
    private static readonly TimeSpan SceneTimeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder _temp = new("mergefield-size-");
    private string _dir => _temp.Path;
    private readonly string _data;
    private readonly ITestOutputHelper _out;

    public WindowSizeTests(ITestOutputHelper output)
    {
        _out = output;
        _data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(_data);
    }

    public void Dispose() => _temp.Dispose();

    /// <summary>Where screenshots are kept for a person to look at (the temporary folder is removed).</summary>
    private static string ShotPath(string name) => Path.Combine(Path.GetTempPath(), "mergefield-window-shots", name + ".png");

    private static readonly string Team = """{"positions":[{"type":0,"evolution":2,"index_pos":4},{"type":1,"evolution":1,"index_pos":1}]}""";

    /// <summary>Level 6 (past the tutorial) with two fighters; today's reward already claimed unless asked otherwise.</summary>
    internal static Action<IPreferenceStore> Profile(bool dailyDue) => p =>
    {
        p.SetInt(Mergefield.Game.Meta.Profile.KeyLevelUnlock, 5);
        p.SetInt(Mergefield.Game.Meta.Profile.KeyAnimalLevel, 3);
        p.SetString(Mergefield.Game.Meta.Profile.KeyCurrentTeam, Team);
        int today = DateTime.Now.Day;
        // Another day of the month than today counts as a new login day; today with the day claimed offers nothing.
        p.SetInt(Mergefield.Game.Meta.Profile.KeyLoginDay, dailyDue ? today % 28 + 1 : today);
        p.SetInt(Mergefield.Game.Meta.Profile.KeyDayCountFromInstall, dailyDue ? 0 : 1);
        p.SetInt(Mergefield.Game.Meta.Profile.KeyDayClaimed, dailyDue ? 0 : 1);
    };

    private void WriteProfile(Action<IPreferenceStore> profile)
    {
        using var store = new SqlitePreferenceStore(DataDirectory.ProfilePath(_data), new Log());
        profile(store);
    }

    /// <summary>A point of the 540 x 960 reference layout in the window's pixels: the play area is the reference, scaled and centred.</summary>
    internal static Vector2 InWindow(Vector2 p, PlayArea a) => new(a.X + p.X * a.Width / DesktopApp.Width, a.Y + p.Y * a.Height / DesktopApp.Height);

    internal static Rect InWindow(Rect r, PlayArea a)
    {
        var min = InWindow(new Vector2(r.X, r.Y), a);
        var max = InWindow(new Vector2(r.XMax, r.YMax), a);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public static TheoryData<int, int> Sizes => new()
    {
        { 1600, 900 },
        { 1280, 720 },
        { 420, 620 },
        { 2560, 1440 },
        { 360, 640 },
        { 1080, 1920 },
        { 600, 1500 },   // tall and narrow: bars above and below
        { 3840, 2160 },
    };

    [BigScreenTheory]
    [MemberData(nameof(Sizes))]
    public void After_a_resize_the_board_is_whole_and_large_and_the_mouse_presses_FIGHT(int width, int height)
    {
        var profile = Profile(dailyDue: false);
        WriteProfile(profile);
        var map = ScreenMap.For(profile);
        var area = PlayArea.Fit(width, height);
        var fight = InWindow(map.Element("btn_start"), area);
        var panel = InWindow(map.Element("PanelMoney"), area);
        int[] emptyCells = [0, 2, 6, 8, 12, 14];

        using var screen = BigScreen.Start();
        using var game = GameWindow.Open(_dir, "--data-dir", _data, "--seed", "5");
        var fighter = InWindow(map.FighterOn(4), area);
        game.WaitToSee(p => MeanLuma(p, Strip(map.Element("PanelMoney"))) < 110 && !IsBoard(p, map.FighterOn(4)), SceneTimeout, "the level with its fighters");
        game.Resize(width, height);
        var pic = game.WaitToSee(p => YellowShare(p, fight) > 0.35 && !IsBoard(p, fighter), SceneTimeout,
            $"the FIGHT button and the fighter on cell 4 where the layout puts them at {width}x{height}");
        Save(pic, $"{width}x{height}-board");

        // The play area is as large as the window allows, and centred.
        Assert.True(area.Width == width || area.Height == height, $"play area {area} does not fill the window");
        // Every empty cell shows the board's light green; the row of three is wide enough to aim at with a mouse.
        foreach (int cell in emptyCells)
        {
            var at = InWindow(map.Cell(cell), area);
            Assert.True(at.X > 0 && at.Y > 0 && at.X < width && at.Y < height, $"cell {cell} at {at} is outside the {width}x{height} window");
            Assert.True(IsBoard(pic, at), $"cell {cell} at {at} shows {pic[(int)at.X, (int)at.Y]}, not the board");
        }
        float row = Vector2.Distance(InWindow(map.Cell(0), area), InWindow(map.Cell(2), area));
        _out.WriteLine($"{width}x{height}: play area {area.Width}x{area.Height} at ({area.X},{area.Y}), a board row spans {row:0} px");
        Assert.True(row >= 2 * 40f, $"a board row spans only {row:0} px");
        Assert.True(MeanLuma(pic, Strip(panel)) < 110, "the coin panel is not where the layout puts it");
        Assert.True(Inside(fight, width, height) && Inside(panel, width, height), "a control lies outside the window");

        game.Click(fight.Center);
        var battle = game.WaitToSee(p => YellowShare(p, fight) < 0.1, SceneTimeout, "the battle to start (FIGHT gone)");
        Save(battle, $"{width}x{height}-battle");
        game.Close();
        Assert.DoesNotContain("[error]", game.Output);
    }

    [BigScreenFact]
    public void The_daily_reward_in_a_landscape_window_fits_and_is_claimed_with_the_mouse()
    {
        var profile = Profile(dailyDue: true);
        WriteProfile(profile);
        const int width = 1280, height = 720;
        var area = PlayArea.Fit(width, height);
        var map = ScreenMap.For(profile);
        map.Show(ui => ui.DailyRewardPopup, 1);
        var claim = InWindow(map.Element("btn_claim"), area);
        var watch = InWindow(map.Element("btn_claimx2"), area);
        var close = InWindow(map.Element("btn_close", "DailyRewardPopup"), area);
        var card = InWindow(map.Element("main", "DailyRewardPopup"), area);
        var panel = InWindow(map.Element("PanelMoney"), area);

        using var screen = BigScreen.Start();
        using var game = GameWindow.Open(_dir, "--data-dir", _data, "--seed", "5");
        game.Resize(width, height);
        // The card's dark blue at its left edge, between the day boxes, and the green CLAIM button on it.
        var cardEdge = new Vector2(card.X + card.Width * 0.03f, card.Center.Y);
        bool Open(Picture p)
        {
            var c = p[(int)cardEdge.X, (int)cardEdge.Y];
            // The coin panel stays over the popups, so it tells the game scene from the loader.
            return MeanLuma(p, Strip(panel)) < 110 && c.B > c.R + 30 && Picture.Luma(c) < 100 && GreenShare(p, claim) > 0.35;
        }
        var pic = game.WaitToSee(Open, SceneTimeout, "the daily reward's card with its CLAIM button");
        Save(pic, "daily-1280x720");
        _out.WriteLine($"card {card}, claim {claim}, watch {watch}, close {close}; card edge shows {pic[(int)cardEdge.X, (int)cardEdge.Y]}");
        foreach (var (name, r) in new[] { ("CLAIM", claim), ("WATCH AD", watch), ("close", close), ("card", card) })
            Assert.True(Inside(r, width, height), $"{name} {r} is not inside the {width}x{height} window");
        Assert.True(card.Contains(claim.Center) && card.Contains(watch.Center) && card.Contains(close.Center), "a button is off the card");
        Assert.True(claim.X >= watch.XMax || watch.X >= claim.XMax, "CLAIM and WATCH AD overlap");

        game.Click(claim.Center);
        game.WaitFor(() => GameWindow.ReadSaved(DataDirectory.ProfilePath(_data), Mergefield.Game.Meta.Profile.KeyDayClaimed) == "1",
            TimeSpan.FromSeconds(20), "the claimed day to be saved");
        game.WaitToSee(p => !Open(p), TimeSpan.FromSeconds(20), "the popup to close");
        Assert.Equal("2000", GameWindow.ReadSaved(DataDirectory.ProfilePath(_data), Mergefield.Game.Meta.Profile.KeyLongCoin));
        game.Close();
    }

    /// <summary>The board's pale yellow-green at a point (a green fighter is darker and less yellow).</summary>
    internal static bool IsBoard(Picture pic, Vector2 at)
    {
        var c = pic[(int)at.X, (int)at.Y];
        return c.R > 175 && c.G > 230 && c.R < c.G && c.B > 100 && c.B < 185;
    }

    internal static Rect Strip(Rect panel) => new(panel.X + panel.Width * 0.4f, panel.Y + 2f * panel.Height / 120f, panel.Width * 0.5f, Math.Max(3f, panel.Height * 0.05f));

    internal static bool Inside(Rect r, int width, int height) => r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height;

    internal static double MeanLuma(Picture pic, Rect r)
    {
        long sum = 0;
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                sum += Picture.Luma(pic[x, y]);
                n++;
            }
        return n == 0 ? 255 : (double)sum / n;
    }

    private static double Share(Picture pic, Rect r, Func<RlColor, bool> match)
    {
        int hit = 0, n = 0;
        int step = Math.Max(1, (int)(r.Width / 60f));
        for (int y = (int)r.Y; y < (int)r.YMax; y += step)
            for (int x = (int)r.X; x < (int)r.XMax; x += step)
            {
                if (x < 0 || y < 0 || x >= pic.Width || y >= pic.Height) continue;
                n++;
                if (match(pic[x, y])) hit++;
            }
        return n == 0 ? 0 : (double)hit / n;
    }

    internal static double YellowShare(Picture pic, Rect r) => Share(pic, r, c => c.R > 200 && c.G > 140 && c.B < 110);

    internal static double GreenShare(Picture pic, Rect r) => Share(pic, r, c => c.G > 150 && c.G > c.R + 40 && c.G > c.B + 40);

    internal static void Save(Picture pic, string name)
    {
        var path = ShotPath(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        TestWindow.Save(pic, path);
    }
}

/// <summary>A window test on a screen of its own: needs Xvfb and xdotool, else it is skipped.</summary>
public sealed class BigScreenFactAttribute : FactAttribute
{
    public BigScreenFactAttribute() => Skip = BigScreenTheoryAttribute.Missing();
}

public sealed class BigScreenTheoryAttribute : TheoryAttribute
{
    public BigScreenTheoryAttribute() => Skip = Missing();

    internal static string? Missing() =>
        !OperatingSystem.IsLinux() ? "needs Linux with Xvfb"
        : !BigScreen.XvfbInstalled ? "Xvfb not installed (apt-get install xvfb)"
        : !XDo.Available ? "xdotool not installed (apt-get install xdotool)"
        : null;
}
