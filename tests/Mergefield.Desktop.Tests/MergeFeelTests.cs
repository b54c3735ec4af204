using System.Numerics;
using Mergefield.Desktop.Tests.Driving;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Mergefield.Game.Content;
using Raylib_cs;
using Xunit.Abstractions;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// What a drop looks like in the real window, played with the real mouse: a cell that would send the fighter back
/// is shown red while the fighter is held over it, unlike the gold of a cell that takes it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MergeFeelTests : IDisposable
{
    private static readonly TimeSpan SceneTimeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder _temp = new("mergefield-merge-");
    private string _dir => _temp.Path;
    private readonly string _data;
    private readonly ITestOutputHelper _out;

    public MergeFeelTests(ITestOutputHelper output)
    {
        _out = output;
        _data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(_data);
    }

    public void Dispose() => _temp.Dispose();

    private static string E(int type, int grade, int cell) => $$"""{"type":{{type}},"evolution":{{grade}},"index_pos":{{cell}}}""";

    // Level 6, two e2 animals (cells 3 and 0) and an e1 human on cell 4; e3 is known, so no popup opens.
    private static void Profile(IPreferenceStore p)
    {
        p.SetInt("level_unlock", 5);
        p.SetInt("animal_level", 5);
        p.SetString("current_team", "{\"positions\":[" + string.Join(",", E(0, 1, 3), E(0, 1, 0), E(1, 0, 4)) + "]}");
        int today = DateTime.Now.Day;
        p.SetInt("login_day", today);
        p.SetInt("day_count_from_install", 1);
        p.SetInt("day_claimed", 1);
    }

    /// <summary>Pixels of a box around a point that a test accepts.</summary>
    private static int Count(Picture pic, Vector2 at, int halfWidth, int halfHeight, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = (int)at.Y - halfHeight; y < (int)at.Y + halfHeight; y++)
            for (int x = (int)at.X - halfWidth; x < (int)at.X + halfWidth; x++)
                if (match(pic[x, y])) n++;
        return n;
    }

    /// <summary>The refused cell's red (the accepted highlight is gold, the tiles green).</summary>
    private static bool Red(Color c) => c.R > 190 && c.G < 110 && c.B < 100;

    [MouseFact]
    public void A_cell_that_would_send_the_held_fighter_back_shows_red_and_one_that_merges_does_not()
    {
        using (var store = new SqlitePreferenceStore(DataDirectory.ProfilePath(_data), new Log())) Profile(store);
        var map = ScreenMap.For(Profile);
        using var game = GameWindow.Open(_dir, "--data-dir", _data, "--seed", "5");
        var panel = map.Element("PanelMoney");
        // The dark coin panel (the loader has sky there) over a lit board.
        game.WaitToSee(pic => Picture.Luma(pic[(int)(panel.X + panel.Width * 0.6f), (int)panel.Y + 4]) < 110
                              && Picture.Luma(pic[(int)map.Cell(7).X, (int)map.Cell(7).Y]) > 120, SceneTimeout, "the game scene");
        game.AfterFrames(30);

        var from = map.FighterOn(3);
        var human = map.Cell(4);
        var partner = map.Cell(0);
        XDo.MoveTo(game.Window, from);
        game.AfterFrames();
        XDo.Press();
        game.AfterFrames();
        for (int i = 1; i <= 6; i++)
        {
            XDo.MoveTo(game.Window, Vector2.Lerp(from, human, i / 6f));
            game.AfterFrames();
        }
        game.AfterFrames(4);
        var overHuman = game.Grab();
        // The cell's edges: the held fighter stands over its middle.
        int red = Count(overHuman, human, 40, 20, Red);
        _out.WriteLine($"red pixels over the human's cell: {red}");
        Assert.True(red > 60, $"only {red} red pixels where the drop would be refused");

        for (int i = 1; i <= 6; i++)
        {
            XDo.MoveTo(game.Window, Vector2.Lerp(human, partner, i / 6f));
            game.AfterFrames();
        }
        game.AfterFrames(4);
        var overPartner = game.Grab();
        int redOverPartner = Count(overPartner, partner, 40, 20, Red);
        Assert.True(redOverPartner < 10, $"{redOverPartner} red pixels over a cell that merges");
        XDo.Release();
        game.AfterFrames();
        game.Close();
    }
}
