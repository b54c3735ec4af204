/*
 * Follows a merge frame by frame: the two fighters meet, the burst plays, the new fighter pops
 * past its full size, and only then does the popup open. Further tests try to start a battle
 * during that beat, pick up a fighter by the floor of its cell, and measure the screen space
 * between neighbours. The team goes into the preferences before the session starts, and pointer
 * targets come from projecting world points onto the screen.
 */
using System.Numerics;
using Mergefield.Engine.Storage;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Board;

/// <summary>What the player sees of a merge and of a press on the board, frame by frame.</summary>
[Collection(GameCollection.Name)]
public class MergeBeatTests
{
    private static string E(int type, int grade, int cell) => $$"""{"type":{{type}},"evolution":{{grade}},"index_pos":{{cell}}}""";

    private static GameSession WithTeam(string team, Action<IPreferenceStore>? more = null) => GameSession.Start(p =>
    {
        p.SetInt("level_unlock", 5);
        // With this level, two animals of grade 2 (e3) merge into an evolution not reached before,
        // which is what brings up the popup. The callback runs last and may raise it.
        p.SetInt("animal_level", 3);
        p.SetString("current_team", "{\"positions\":[" + team + "]}");
        more?.Invoke(p);
    });

    [Fact]
    public void A_merge_bursts_within_10_frames_pops_the_new_fighter_and_only_then_opens_its_popup()
    {
        var game = WithTeam(E(0, 2, 0) + "," + E(0, 2, 8));
        var control = game.Control;
        var held = game.AllyOn(8)!;
        var stay = game.AllyOn(0)!;
        game.Drag(held, 0); // the release and two frames
        var made = game.AllyOn(0)!;
        Assert.Equal(evolution.e4, made.evolution);
        Assert.True(control.MergeBeatPlaying);
        Assert.False(held.colliders[0].Enabled || stay.colliders[0].Enabled); // the two going cannot be picked up
        // The new fighter already owns cell 0 here, but its body must stay under half its board
        // scale until the burst.
        Assert.True(made.body.LocalScale.X < made.board_scale * 0.5f, "the new fighter shows before the two have met");

        // The drag has already used two of the ten frames, so at most eight more steps follow.
        int frames = 2;
        while (!control.merge_par!.IsPlaying && frames < 10)
        {
            game.Host.Step();
            frames++;
        }
        Assert.True(control.merge_par.IsPlaying, "no burst within 10 frames of the release");
        // One false part is enough to pass: a fighter destroyed, or the held one hidden or shrunk
        // to half size or less. The IsAlive tests come first, so the later parts are read only
        // while both still live.
        Assert.False(held.IsAlive && stay.IsAlive && held.GameObject.ActiveSelf && held.body.LocalScale.X > 0.5f);
        Assert.Contains("merge", game.PlayedSounds());

        // The pop: beyond full size, then back to it.
        float biggest = 0f;
        var popup = game.Ui.NewLevelPopup!;
        // The cap of 30 frames makes a beat that never ends fail at the check after the loop
        // instead of hanging the test. The popup is checked before each step, while the beat is
        // known to be playing.
        for (int i = 0; i < 30 && control.MergeBeatPlaying; i++)
        {
            Assert.False(popup.GameObject.ActiveSelf);
            game.Host.Step();
            biggest = MathF.Max(biggest, made.body.LocalScale.X);
        }
        Assert.False(control.MergeBeatPlaying);
        Assert.True(biggest > made.board_scale * 1.15f, $"no pop: at most {biggest} of {made.board_scale}");
        game.Host.StepFrames(2);
        Assert.Equal(made.board_scale, made.body.LocalScale.X, 3);
        Assert.True(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void FIGHT_waits_for_the_merge_to_be_seen()
    {
        // Two e2 make an e3, which level 5 already covers, so no popup is in play when the battle
        // starts.
        var game = WithTeam(E(0, 1, 0) + "," + E(0, 1, 8), p => p.SetInt("animal_level", 5));
        game.Drag(game.AllyOn(8)!, 0);
        // This first call falls inside the beat and must leave the fighter idle; the same call
        // works once the beat has run out.
        game.Control.StartBattle();
        Assert.False(game.AllyOn(0)!.start_attack);
        game.Host.StepSeconds(LevelControl.MergeBeatSeconds);
        game.Control.StartBattle();
        Assert.True(game.AllyOn(0)!.start_attack);
    }

    /// <summary>A press on the near corner of a cell, well away from the small fighter's body, takes it up.</summary>
    [Fact]
    public void A_press_on_a_cells_floor_picks_up_the_fighter_standing_there()
    {
        var game = WithTeam(E(0, 0, 4) + "," + E(1, 0, 5));
        var ally = game.AllyOn(4)!;
        var corner = game.Cell(4).Position + new Vector3(1.0f, 0f, -0.8f);
        var pointer = game.Host.Pointer;
        pointer.MoveTo(game.ScreenOf(corner));
        game.Host.Step();
        pointer.Press();
        game.Host.Step();
        Assert.Same(ally, Ally.current);
        var target = game.ScreenOf(game.Cell(10).Position);
        for (int i = 1; i <= 8; i++)
        {
            pointer.MoveTo(Vector2.Lerp(game.ScreenOf(corner), target, i / 8f));
            game.Host.Step();
        }
        pointer.Release();
        game.Host.StepFrames(3);
        Assert.Same(game.Cell(10), ally.grid);
    }

    /// <summary>On the board no two neighbours' models overlap on the screen, whatever their grades.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(14)]
    public void On_a_full_board_no_two_fighters_overlap_on_the_screen(int grade)
    {
        // Fills all 15 cells with one grade, the kinds alternating by cell number.
        var team = string.Join(",", Enumerable.Range(0, 15).Select(c => E(c % 2, grade, c)));
        var game = WithTeam(team, p => { p.SetInt("animal_level", 15); p.SetInt("human_level", 15); });
        game.Host.StepSeconds(1f);
        var boxes = game.Control.allies.Select(a => (Cell: Array.IndexOf(game.Grid.grids, a.grid), Box: ScreenBox(game, a))).ToList();
        foreach (var (cell, box) in boxes)
            foreach (var (other, box2) in boxes)
            {
                // Skips a fighter's own box and pairs already compared, which leaves 105 pairs for
                // 15 fighters.
                if (other <= cell) continue;
                // Width and height of the shared area, negative where there is a gap: spans 10 to
                // 50 and 45 to 80 give 50 - 45 = 5. Only more than one pixel on both axes counts
                // as an overlap.
                float w = MathF.Min(box.Max.X, box2.Max.X) - MathF.Max(box.Min.X, box2.Min.X);
                float h = MathF.Min(box.Max.Y, box2.Max.Y) - MathF.Max(box.Min.Y, box2.Min.Y);
                Assert.False(w > 1f && h > 1f, $"the fighters of cells {cell} and {other} overlap by {w:0} x {h:0} px");
            }
    }

    /// <summary>The screen box of a fighter's model as the board shows it: its parts' corners projected.</summary>
    private static (Vector2 Min, Vector2 Max) ScreenBox(GameSession game, Ally ally)
    {
        // The box starts inverted, so the first projected corner sets both ends.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var shapes = new List<Mergefield.Engine.Rendering.ShapeRenderer>();
        ally.body.GameObject.GetComponentsInChildren(shapes);
        foreach (var s in shapes)
        {
            var t = s.Transform;
            for (int k = 0; k < 8; k++)
            {
                // The three low bits of k pick the side on each axis, giving the eight corners of
                // a unit cube: k = 5 gives (0.5, -0.5, 0.5). The part's matrix then brings in its
                // size and place.
                var local = new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f);
                var p = game.ScreenOf(Vector3.Transform(local, t.LocalToWorldMatrix));
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return (min, max);
    }
}
