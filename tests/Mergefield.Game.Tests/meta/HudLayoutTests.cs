/*
 * Measures the board screen and the battle view as the player sees them, in screen pixels with y
 * growing downwards. Each test starts a game through WithTeam; UI objects are measured by
 * ScreenRect and compared with Overlap, while points in the world are projected with ScreenOf. The
 * battle tests first call StartBattle and step 1.2 seconds, and only then measure. Two tests go
 * further than layout and check that the shop button and the chest open their popups.
 */
using System.Numerics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Content;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;
using static Mergefield.Game.Tests.Combat.Battles;

namespace Mergefield.Game.Tests.Meta;

/// <summary>What the player sees on the board screen: every button reachable, none covering another.</summary>
[Collection(GameCollection.Name)]
public class HudLayoutTests
{
    /// <summary>
    /// Fails with the object's name when it is missing or hidden, so a layout test can't pass by
    /// measuring something the player doesn't see.
    /// </summary>
    private static Rect ScreenRect(GameSession game, string name)
    {
        var go = game.World.Scenes.Find(name);
        Assert.True(go is not null && go.ActiveInHierarchy, $"'{name}' is not showing");
        return game.World.Ui.GetScreenRect(go!.Rect());
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: with one ending
    /// at x 10 and the other starting there, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void From_level_7_the_e4_buttons_trap_and_upgrade_stand_apart_and_each_is_labelled()
    {
        // The first argument is one less than the level shown: 6 is level 7, as 9 gives "LEVEL 10"
        // in the next test.
        var game = WithTeam(6, E(0, 0, 0) + "," + E(1, 0, 1), p => p.SetString("long_coin", "100000"));
        string[] row = { "buy_animal2", "btn_buy_trap", "btn_upgrade_trap", "buy_human2" };
        string[] others = { "buy_animal", "buy_human", "btn_start", "btn_animal_ads", "btn_human_ads", "btn_delete" };
        var rects = row.Select(n => ScreenRect(game, n)).ToList();
        for (int i = 0; i < rects.Count; i++)
        {
            for (int j = i + 1; j < rects.Count; j++) Assert.False(Overlap(rects[i], rects[j]), $"{row[i]} overlaps {row[j]}");
            foreach (var other in others)
            {
                var go = game.World.Scenes.Find(other);
                // The four buttons of the row must be showing, but these others may be hidden at
                // this level and are then skipped.
                if (go is null || !go.ActiveInHierarchy) continue;
                Assert.False(Overlap(rects[i], ScreenRect(game, other)), $"{row[i]} overlaps {other}");
            }
        }

        string Caption(string name) => game.World.Scenes.Find(name)!.Transform.Find("caption")!.GameObject.GetComponent<Text>()!.Content;
        Assert.Equal(new[] { "ANIMAL", "TRAP", "UPGRADE", "HUMAN" }, row.Select(Caption));
    }

    [Fact]
    public void The_coin_panel_keeps_clear_of_the_level_title_and_its_progress_nodes()
    {
        var game = WithTeam(9, E(0, 0, 0));
        var panel = ScreenRect(game, "PanelMoney");
        for (int i = 0; i < 10; i++) Assert.False(Overlap(panel, ScreenRect(game, $"node_{i}")), $"the coin panel covers node {i}");
        var title = game.World.Scenes.Find("txt_level")!.GetComponent<Text>()!;
        Assert.Equal("LEVEL 10", title.Content);
        // The box may be wider than its words, so the text width is estimated. "LEVEL 10" has 8
        // characters, 4.8 times the font size, and the ratio of the box's screen width to its own
        // width turns that into pixels.
        var titleRect = ScreenRect(game, "txt_level");
        // The title's words are centred in their box: about 0.6 em a letter.
        float words = title.Content.Length * title.FontSize * 0.6f * (titleRect.Width / title.RectTransform.SizeDelta.X);
        Assert.True(panel.XMax + 8 < titleRect.Center.X - words / 2, "the coin panel crowds the level title");
    }

    [Fact]
    public void The_shop_button_opens_the_shop()
    {
        var game = WithTeam(3, E(0, 0, 0));
        game.Click(game.World.Scenes.Find("btn_shop")!);
        game.Host.StepSeconds(0.5f);
        Assert.True(game.Ui.ShopPopup!.GameObject.ActiveSelf);
    }

    [Fact]
    public void After_a_loss_from_level_6_the_chest_by_the_board_opens_the_gift()
    {
        var game = WithTeam(5, E(0, 0, 0));
        Assert.False(game.Control.grid.reward!.ActiveSelf); // a fresh run counts as after a win

        // A lost battle leaves the result for the reload that repeats the level.
        WinPopup.isWin = false;
        // The old control is kept for comparison. Without it the wait could end at once on the
        // control from before the reload, whose level is also above zero.
        var old = game.Control;
        game.World.Scenes.LoadSceneNow(0);
        game.Host.StepUntil(() => LevelControl.instance is { cur_level: > 0 } c && c != old, 60 * 10);
        game.Host.StepFrames(3);
        // This is the same session under another name; the chest is looked up again after the
        // reload because the earlier grid belongs to the old scene.
        var lost = game;
        var chest = lost.Control.grid.reward!;
        Assert.True(chest.ActiveInHierarchy);
        var at = lost.ScreenOf(chest.Transform.Position + new Vector3(0, 0.4f, 0));
        var pointer = lost.Host.Pointer;
        pointer.MoveTo(at);
        lost.Host.Step();
        pointer.Press();
        lost.Host.Step();
        pointer.Release();
        lost.Host.StepSeconds(0.5f);
        Assert.True(lost.Ui.GiftPopup!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_battle_view_shows_the_whole_field_between_the_top_bar_and_the_reinforcement_button()
    {
        var game = WithTeam(9, E(0, 0, 12) + "," + E(1, 0, 14));
        game.Control.StartBattle();
        game.Host.StepSeconds(1.2f);

        // The field must fit between the lower edge of the enemy bar and the upper edge of the
        // reinforcement button.
        float hudBottom = ScreenRect(game, "enemy_hp").YMax;
        float bottom = ScreenRect(game, "btn_ally_in_battle").Y;
        // The far enemy row with a big fighter's bar over it, and the back row's outer edges where its fighters stand.
        var farTop = game.ScreenOf(BoardLayout.EnemySlot(14) + new Vector3(0, 3f, 0));
        // Cells 12 and 14 are the ends of the back row and 13 its middle. Half a cell is added
        // outwards because a cell's position is its centre.
        var backLeft = game.ScreenOf(BoardLayout.Cell(12) + new Vector3(-BoardLayout.CellWidth / 2, 0, 0));
        var backRight = game.ScreenOf(BoardLayout.Cell(14) + new Vector3(BoardLayout.CellWidth / 2, 0, 0));
        Assert.True(farTop.Y > hudBottom, $"the far enemies' bars at y {farTop.Y:0} go under the top bar (ends at {hudBottom:0})");
        var backMiddle = game.ScreenOf(BoardLayout.Cell(13));
        Assert.True(backMiddle.Y < bottom, $"the back row at y {backMiddle.Y:0} is under the reinforcement button ({bottom:0})");
        Assert.True(backLeft.X > 0 && backRight.X < game.World.Screen.Width, "the board's back corners leave the screen");
        // The field fills the view: from the top bar to the bottom, most of the height.
        Assert.True(backMiddle.Y - farTop.Y > 0.6f * game.World.Screen.Height, $"the field spans only {backMiddle.Y - farTop.Y:0} px");

        // Seen from behind as well as from above: the camera stands well behind the back row.
        var cam = game.World.MainCamera!.Transform.Position;
        // The angle between straight down and the line to the back row, from the distance in z
        // over the camera's height. A camera 10 up and 10 behind gives 45 degrees; 20 degrees
        // needs a distance of about 0.36 of the height.
        float offVertical = MathF.Atan2(BoardLayout.Cell(12).Z - cam.Z, cam.Y) * 180f / MathF.PI;
        Assert.True(offVertical > 20f, $"the back row is seen {offVertical:0} degrees off straight down");
    }

    [Fact]
    public void In_battle_every_grade_badge_has_one_size_on_the_screen_and_full_bars_show_no_strip()
    {
        var game = WithTeam(9, E(0, 0, 0) + "," + E(1, 14, 14));
        game.Control.StartBattle();
        game.Host.StepSeconds(1.2f);
        // Stops the allies so that the one from cell 14 does not walk up the field while its badge
        // is measured as the near one.
        foreach (var a in game.Control.allies) a.move_speed = 0f;

        Rect Badge(Engine.Scenes.Component fighter) =>
            game.World.Ui.GetScreenRect(fighter.Transform.Find("hp_canvas")!.Find("hp_bar")!.Find("grade_badge")!.GameObject.Rect());
        var near = Badge(game.AllyOn(14)!);
        var far = Badge(game.Control.enemies[^1]);
        // The two fighters stand at different depths, so a badge of fixed world size would look
        // smaller on the far one.
        Assert.InRange(near.Height / far.Height, 0.9f, 1.1f);
        Assert.InRange(near.Width / near.Height, 0.9f, 1.1f); // round, not squashed by the view's tilt
        Assert.True(near.Height >= 18f, $"a badge {near.Height:0} px high is hard to read");

        var fill = game.AllyOn(0)!.hp_fill;
        Assert.False(fill.Enabled); // a full bar is not drawn
        fill.FillAmount = 0.5f;
        // The strip is switched on during a frame, not by setting the amount, so a step is needed
        // before the check.
        game.Host.Step();
        Assert.True(fill.Enabled);
    }

    /// <summary>
    /// Zoom multiplies the field of view: 0.7 narrows it, which would enlarge a badge of fixed
    /// world size, and 1.3 would shrink it.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0f)]
    [InlineData(1f, 20f)]
    [InlineData(1.3f, -8f)]
    public void A_bar_keeps_its_size_on_the_screen_and_faces_the_camera_after_the_camera_zooms_or_turns(float zoom, float turnDegrees)
    {
        var game = WithTeam(9, E(0, 0, 0) + "," + E(1, 14, 14));
        game.Control.StartBattle();
        game.Host.StepSeconds(1.2f);
        foreach (var a in game.Control.allies) a.move_speed = 0f;
        var badge = game.AllyOn(14)!.Transform.Find("hp_canvas")!.Find("hp_bar")!.Find("grade_badge")!.GameObject;
        float before = game.World.Ui.GetScreenRect(badge.Rect()).Height;

        var cam = game.World.MainCamera!;
        cam.FieldOfView *= zoom;
        // The turn is the left factor, so it applies after the camera's own rotation and goes
        // around the world's vertical axis. Swapped, it would turn around the camera's tilted one.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f) * cam.Transform.Rotation;
        game.Host.Step();

        float after = game.World.Ui.GetScreenRect(badge.Rect()).Height;
        Assert.InRange(after / before, 0.99f, 1.01f);
        // The badge's grandparent is hp_canvas. A dot product of 0.9999 allows about 1.6 degrees
        // of difference; the negated quaternion would be the same rotation but fail here, so the
        // sign must match too.
        Assert.True(Quaternion.Dot(cam.Transform.Rotation, badge.Transform.Parent!.Parent!.Rotation) > 0.9999f, "the bar does not face the camera");
    }
}
