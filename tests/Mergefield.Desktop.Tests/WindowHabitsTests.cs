/*
 * Runs the real program three times on one data folder, each start picking up the window state
 * that the folder holds. The first run is moved, made fullscreen and closed; the second must come
 * back fullscreen and return to the old window, then takes the keyboard through a battle start and
 * the sound switch. The third starts from a state file written by hand. The order matters, since
 * each run's checks rest on what the run before it left on disk.
 */
using System.Globalization;
using System.Text.Json;
using Mergefield.Desktop.Tests.Driving;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using static Mergefield.Desktop.Tests.WindowSizeTests;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// The real program's desktop habits, with the real keyboard: F11 fullscreen, the window remembered across starts
/// (a position off every monitor forgotten), Space on FIGHT and M for the sound.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowHabitsTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder _temp = new("mergefield-habits-");
    private string _dir => _temp.Path;
    private readonly string _data;

    public WindowHabitsTests()
    {
        _data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(_data);
    }

    public void Dispose() => _temp.Dispose();

    private string StatePath => WindowState.PathIn(_data);

    /// <summary>
    /// Reads the file anew on each call, so call it after the game has closed to see what that run
    /// left.
    /// </summary>
    private JsonElement SavedState() => JsonDocument.Parse(File.ReadAllText(StatePath)).RootElement;

    private static (int X, int Y, int Width, int Height) Geometry(GameWindow game) => XDo.Geometry(game.Window);

    /// <summary>
    /// Polls rather than asserting once, because the window belongs to another process and changes
    /// size some time after the key or the start.
    /// </summary>
    private static void WaitForSize(GameWindow game, int width, int height, string what) =>
        game.WaitFor(() => Geometry(game) is var g && g.Width == width && g.Height == height, Timeout, what);

    [BigScreenFact]
    public void Fullscreen_size_and_position_come_back_at_the_next_start_and_the_keys_play()
    {
        using (var store = new SqlitePreferenceStore(DataDirectory.ProfilePath(_data), new Log())) Profile(dailyDue: false)(store);
        using var screen = BigScreen.Start();

        using (var game = GameWindow.Open(_dir, "--data-dir", _data, "--window-size", "800x600"))
        {
            WaitForSize(game, 800, 600, "the asked window size");
            XDo.Run("windowmove", game.Window.ToString(CultureInfo.InvariantCulture), "120", "80");
            // Lets frames run while the window is still 800x600 at 120,80, the geometry that must
            // outlive the switch to fullscreen.
            game.AfterFrames(6);
            XDo.Key(game.Window, "F11");
            WaitForSize(game, BigScreen.Width, BigScreen.Height, "borderless fullscreen over the whole screen");
            game.Close();
        }
        var saved = SavedState();
        Assert.True(saved.GetProperty("fullscreen").GetBoolean(), File.ReadAllText(StatePath));
        // The run closed while fullscreen, yet the file must hold the windowed size and position,
        // or F11 would have nothing to go back to.
        Assert.Equal(800, saved.GetProperty("width").GetInt32());
        Assert.Equal(600, saved.GetProperty("height").GetInt32());
        Assert.Equal(120, saved.GetProperty("x").GetInt32());
        Assert.Equal(80, saved.GetProperty("y").GetInt32());

        // The next start is fullscreen again; F11 brings back the window where it was.
        using (var game = GameWindow.Open(_dir, "--data-dir", _data))
        {
            WaitForSize(game, BigScreen.Width, BigScreen.Height, "fullscreen at the start");
            XDo.Key(game.Window, "F11");
            WaitForSize(game, 800, 600, "the remembered window size");
            Assert.Equal((120, 80), (Geometry(game).X, Geometry(game).Y));
            game.MeasureSize();

            // Space presses FIGHT (the start panel goes), M switches the sound off and saves it.
            var map = ScreenMap.For(Profile(dailyDue: false));
            // The layout is 540 x 960, so at 600 high the area is about 337 wide, centred with
            // bars left and right.
            var area = PlayArea.Fit(800, 600);
            var fight = InWindow(map.Element("btn_start"), area);
            var fighter = InWindow(map.FighterOn(4), area);
            game.WaitToSee(p => YellowShare(p, fight) > 0.35 && !IsBoard(p, fighter), Timeout, "the level in the 800x600 window");
            XDo.Key(game.Window, "space");
            game.WaitToSee(p => YellowShare(p, fight) < 0.1, Timeout, "Space to start the battle");
            XDo.Key(game.Window, "m");
            game.WaitFor(() => GameWindow.ReadSaved(DataDirectory.ProfilePath(_data), Mergefield.Game.Meta.Profile.KeySound) == "0", Timeout, "M to turn the sound off");
            game.Close();
        }
        Assert.False(SavedState().GetProperty("fullscreen").GetBoolean());

        // A position on no monitor (a screen since unplugged) is forgotten: the window opens on the screen.
        File.WriteAllText(StatePath, """{"width":700,"height":900,"x":20000,"y":50,"fullscreen":false}""");
        using (var game = GameWindow.Open(_dir, "--data-dir", _data))
        {
            // Only the position is dropped: the size from the same file still applies.
            WaitForSize(game, 700, 900, "the remembered size");
            var g = Geometry(game);
            Assert.True(g.X >= 0 && g.X + g.Width <= BigScreen.Width && g.Y >= 0 && g.Y + g.Height <= BigScreen.Height, $"window at {g}");
            game.Close();
        }
    }
}
