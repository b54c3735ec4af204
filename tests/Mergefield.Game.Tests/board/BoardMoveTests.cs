/*
 * Drives drags on a running game session and checks what a release does: move, merge, return or
 * nothing. Each test puts a saved team into the preferences before the session starts, drags
 * through the session's helpers or by single pointer steps, then compares the fighters' cells with
 * the saved JSON text. The held fighter and the highlighted cell are static (Ally.current,
 * GridSelection.current_grid), which is why the class joins the non-parallel collection. Pointer
 * changes and return movements take effect only as the host is stepped, so the steps between the
 * calls matter.
 */
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Board;

[Collection(GameCollection.Name)]
public class BoardMoveTests
{
    /// <summary>
    /// The default level_unlock of 3 keeps a test clear of the first level's drag limits, which
    /// other tests reach by passing 0. The callback runs last, so it can add keys or overwrite the
    /// two set here.
    /// </summary>
    private static GameSession WithTeam(string team, int levelUnlock = 3, Action<Mergefield.Engine.Storage.IPreferenceStore>? more = null) =>
        GameSession.Start(p =>
        {
            p.SetInt("level_unlock", levelUnlock);
            p.SetString("current_team", "{\"positions\":[" + team + "]}");
            more?.Invoke(p);
        });

    /// <summary>
    /// Field order and the lack of spaces matter, because results are compared with the saved text
    /// as whole strings. The grade counts from zero: 0 is e1 and 3 is e4.
    /// </summary>
    private static string E(int type, int grade, int cell) => $$"""{"type":{{type}},"evolution":{{grade}},"index_pos":{{cell}}}""";

    [Fact]
    public void Moving_a_fighter_rewrites_its_entry_in_place()
    {
        // The fighter that moves is the middle entry, so removing it and adding it again at the
        // end would fail the comparison below.
        var game = WithTeam(E(0, 0, 3) + "," + E(1, 0, 4) + "," + E(0, 1, 5));
        game.Drag(game.AllyOn(4)!, 9);

        Assert.Equal("{\"positions\":[" + E(0, 0, 3) + "," + E(1, 0, 9) + "," + E(0, 1, 5) + "]}", game.SavedTeam);
        var moved = game.AllyOn(9)!;
        Assert.Equal(game.Cell(9).Position, moved.Transform.Position);
        Assert.Null(game.AllyOn(4));
        Assert.Null(Ally.current);
        Assert.Null(GridSelection.current_grid);
    }

    [Fact]
    public void Merging_two_equal_animals_makes_the_next_evolution_and_announces_a_new_one()
    {
        // Grade 2 is e3 and animal_level 3 says e3 is the highest reached, so the merge yields a
        // new e4. Both old entries leave the saved list and the result is appended: cells 0, 1, 8
        // become 1, 0.
        var game = WithTeam(E(0, 2, 0) + "," + E(1, 0, 1) + "," + E(0, 2, 8), more: p => p.SetInt("animal_level", 3));
        int spawnsBefore = game.Prefs.GetInt("animal_spawn_count");
        game.Drag(game.AllyOn(8)!, 0);

        var merged = game.AllyOn(0)!;
        Assert.Equal(evolution.e4, merged.evolution);
        Assert.Equal(2, game.Control.allies.Count);
        Assert.Equal("{\"positions\":[" + E(1, 0, 1) + "," + E(0, 3, 0) + "]}", game.SavedTeam);
        Assert.Equal(spawnsBefore + 1, game.Prefs.GetInt("animal_spawn_count"));
        Assert.Equal(4, game.Prefs.GetInt("animal_level"));
        // The merge is saved at once; the popup waits for the merge's beat, so the player sees the new fighter first.
        var popup = (NewLevelPopup)game.Ui.NewLevelPopup!;
        Assert.False(popup.GameObject.ActiveSelf);
        game.Host.StepSeconds(LevelControl.MergeBeatSeconds);
        Assert.True(popup.GameObject.ActiveSelf);
        // Index 3 is the zero-based grade of e4, the evolution just made.
        Assert.True(popup.animals[3].ActiveSelf);
    }

    [Fact]
    public void Merging_to_an_evolution_already_reached_opens_no_popup()
    {
        // Level 5 already lies above the resulting e4, so the merge must neither lower the stored
        // level nor announce anything.
        var game = WithTeam(E(0, 2, 0) + "," + E(0, 2, 8), more: p => p.SetInt("animal_level", 5));
        game.Drag(game.AllyOn(8)!, 0);
        Assert.Equal(evolution.e4, game.AllyOn(0)!.evolution);
        Assert.Equal(5, game.Prefs.GetInt("animal_level"));
        Assert.False(game.Ui.NewLevelPopup!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The first value is only a label; the second is the entry of the other fighter. In the first
    /// row that fighter stands on cell 5, which leaves cell 0 empty. The held fighter is an animal
    /// of grade 14, so the last row is an equal pair that still does not merge: 14 is the highest
    /// grade a saved team may hold.
    /// </summary>
    public static TheoryData<string, string, bool> ReleaseOutcomes => new()
    {
        // what stands on cell 0, held fighter on cell 8, whether it ends on cell 0 / merges
        { "nothing", E(1, 0, 5), true },
        { "other kind", E(1, 2, 0), false },
        { "same kind, other grade", E(0, 3, 0), false },
        { "same kind, e15", E(0, 14, 0), false },
    };

    [Theory]
    [MemberData(nameof(ReleaseOutcomes))]
    public void Release_over_a_cell_moves_or_returns(string _, string other, bool moves)
    {
        var held = E(0, 14, 8);
        var game = WithTeam(other + "," + held);
        string before = game.SavedTeam;
        var ally = game.AllyOn(8)!;
        game.Drag(ally, 0);

        if (moves) Assert.Same(game.Cell(0), ally.grid);
        else
        {
            Assert.Same(game.Cell(8), ally.grid);
            // The fighter's cell is right directly after the release, but its model needs
            // ReturnSeconds to travel back, so the position is read only after that time.
            game.Host.StepSeconds(GridSelection.ReturnSeconds);
            Assert.Equal(game.Cell(8).Position, ally.Transform.Position);
            Assert.Equal(before, game.SavedTeam);
        }
        Assert.Equal(2, game.Control.allies.Count);
    }

    [Fact]
    public void Release_over_its_own_cell_or_off_the_board_returns_without_saving()
    {
        var game = WithTeam(E(0, 1, 4) + "," + E(1, 0, 5));
        // Replacing the saved text after the start exposes any later save of the team, even one
        // that would write the same entries again.
        game.Prefs.SetString("current_team", "sentinel");
        var ally = game.AllyOn(4)!;
        game.Drag(ally, 4);
        Assert.Equal("sentinel", game.SavedTeam);

        game.DragTo(ally, new System.Numerics.Vector2(5, 300)); // far off to the side, over no cell
        Assert.Same(game.Cell(4), ally.grid);
        game.Host.StepSeconds(GridSelection.ReturnSeconds);
        Assert.Equal(game.Cell(4).Position, ally.Transform.Position);
        Assert.Equal("sentinel", game.SavedTeam);
    }

    [Fact]
    public void On_the_first_level_a_lone_fighter_cannot_be_dragged()
    {
        // Without any preferences the game starts with one animal of grade 0 on cell 2, as the
        // saved text at the end shows.
        var game = GameSession.Start();
        var ally = game.AllyOn(2)!;
        game.Drag(ally, 5);
        Assert.Same(game.Cell(2), ally.grid);
        game.Host.StepSeconds(GridSelection.ReturnSeconds);
        Assert.Equal(game.Cell(2).Position, ally.Transform.Position);
        Assert.Equal("""{"positions":[{"type":0,"evolution":0,"index_pos":2}]}""", game.SavedTeam);
    }

    /// <summary>
    /// Cell 9 is as free as cell 12, so only the first-level rule can refuse it; a refused fighter
    /// stays on its own cell 1.
    /// </summary>
    [Theory]
    [InlineData(12, true)]
    [InlineData(9, false)]
    public void On_the_first_level_two_fighters_may_only_move_onto_cell_12(int target, bool moves)
    {
        var game = WithTeam(E(0, 0, 2) + "," + E(1, 0, 1), levelUnlock: 0);
        var ally = game.AllyOn(1)!;
        game.Drag(ally, target);
        Assert.Same(game.Cell(moves ? target : 1), ally.grid);
    }

    [Fact]
    public void On_the_first_level_three_fighters_move_anywhere()
    {
        // A third fighter lifts the limit: cell 9, refused with two on the board, is now accepted.
        var game = WithTeam(E(0, 0, 2) + "," + E(1, 0, 1) + "," + E(1, 1, 0), levelUnlock: 0);
        var ally = game.AllyOn(1)!;
        game.Drag(ally, 9);
        Assert.Same(game.Cell(9), ally.grid);
    }

    [Fact]
    public void A_release_over_the_interface_is_ignored_until_a_later_release()
    {
        var game = WithTeam(E(0, 1, 4) + "," + E(1, 0, 5));
        var ally = game.AllyOn(4)!;
        var pointer = game.Host.Pointer;
        // The pointer aims 0.6 above the fighter's origin, and one step passes before the press so
        // that the game has a frame with the pointer already there.
        pointer.MoveTo(game.ScreenOf(ally.Transform.Position + new System.Numerics.Vector3(0, 0.6f, 0)));
        game.Host.Step();
        pointer.Press();
        game.Host.Step();
        Assert.Same(ally, Ally.current);

        var button = game.World.Ui.GetScreenRect(Mergefield.Engine.UI.RectTransformExtensions.Rect(game.Control.btn_start));
        pointer.MoveTo(button.Center);
        game.Host.Step();
        pointer.Release();
        game.Host.Step();
        // The pointer is up by now, yet the drag goes on, because the release happened over the
        // start button.
        Assert.Same(ally, Ally.current);

        pointer.MoveTo(game.ScreenOf(game.Cell(10).Position));
        // Ending the drag takes a second release, and that needs a new press first. This one
        // happens over free cell 10, so the fighter lands there.
        pointer.Press();
        game.Host.Step();
        pointer.Release();
        game.Host.Step();
        Assert.Null(Ally.current);
        Assert.Same(game.Cell(10), ally.grid);
    }

    [Fact]
    public void Deleting_a_fighter_keeps_the_spawn_counters()
    {
        // Counts of 6 and 3 do not match a team of two, so a recount from the board would show as
        // clearly as a decrement.
        var game = WithTeam(E(0, 1, 4) + "," + E(1, 0, 5), levelUnlock: 12, more: p => { p.SetInt("animal_spawn_count", 6); p.SetInt("human_spawn_count", 3); });
        game.Control.RemoveAlly(game.AllyOn(4)!);
        game.Host.Step();
        Assert.Equal("{\"positions\":[" + E(1, 0, 5) + "]}", game.SavedTeam);
        Assert.Equal(6, game.Prefs.GetInt("animal_spawn_count"));
        Assert.Equal(3, game.Prefs.GetInt("human_spawn_count"));
        Assert.Single(game.Control.allies);
    }

    [Fact]
    public void FIGHT_pressed_during_a_drag_puts_the_fighter_back_on_its_cell_and_the_drag_ends()
    {
        var game = WithTeam(E(0, 1, 4) + "," + E(1, 0, 5));
        var ally = game.AllyOn(4)!;
        var pointer = game.Host.Pointer;
        var from = game.ScreenOf(ally.Transform.Position + new System.Numerics.Vector3(0, 0.6f, 0));
        var over = game.ScreenOf(game.Cell(14).Position);
        pointer.MoveTo(from);
        game.Host.Step();
        pointer.Press();
        // The last move has i / 8f equal to 1, so the pointer ends exactly over cell 14.
        for (int i = 1; i <= 8; i++)
        {
            pointer.MoveTo(System.Numerics.Vector2.Lerp(from, over, i / 8f));
            game.Host.Step();
        }
        Assert.Same(ally, Ally.current);

        // The key presses FIGHT's button while the pointer still holds the fighter.
        game.Control.StartBattle();
        // No host step lies between the call and these checks: StartBattle itself must end the
        // drag and put the fighter back.
        Assert.Null(Ally.current);
        Assert.Equal(game.Cell(4).Position, ally.Transform.Position);

        // The pointer goes on over the field and lets go: the fighter is not carried, nor snapped back.
        for (int i = 1; i <= 20; i++)
        {
            pointer.MoveTo(System.Numerics.Vector2.Lerp(over, from, i / 20f));
            game.Host.Step();
            // The bound is not zero because the fighter may take its own steps in battle during
            // these 20 frames.
            Assert.True(System.Numerics.Vector3.Distance(ally.Transform.Position, game.Cell(4).Position) < 2f, "the fighter follows the pointer in battle");
        }
        // Taken just before the release, so the 0.5 bound below covers a single frame of walking.
        var walking = ally.Transform.Position;
        pointer.Release();
        game.Host.Step();
        Assert.Same(game.Cell(4), ally.grid);
        Assert.True(System.Numerics.Vector3.Distance(walking, ally.Transform.Position) < 0.5f, "the release moved the fighting ally");
    }
}
