using System.Numerics;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Services;
using Mergefield.Game.Board;
using Mergefield.Game.Content;
using Mergefield.Game.Tests.Support;
using static Mergefield.Game.Tests.Combat.Battles;

namespace Mergefield.Game.Tests.Board;

[Collection(GameCollection.Name)]
public class TutorialTests
{
    /// <summary>Level 2 as a player reaches it: one animal and one human from level 1, coins from its battle.</summary>
    private static GameSession SecondLevel(long coins = 300) => WithTeam(1, E(0, 0, 2) + "," + E(1, 0, 12), p =>
    {
        p.SetString("long_coin", coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // With a count of 1 an animal costs 2, so the default 300 coins cover it and a purse of 1
        // does not.
        p.SetInt("animal_spawn_count", 1);
        p.SetInt("human_spawn_count", 1);
    });

    /// <summary>
    /// Looks at the whole chain of parents, so an object under a hidden parent counts as down even
    /// if its own flag is on.
    /// </summary>
    private static bool Up(GameObject go) => go.ActiveInHierarchy;

    [Fact]
    public void On_level_2_the_overlay_covers_the_advert_and_trap_buttons_and_only_the_highlighted_buy_button_takes_a_press()
    {
        var game = SecondLevel();
        game.Host.StepSeconds(0.5f);
        var control = game.Control;
        var free = game.World.Scenes.Find("btn_animal_ads")!;
        var trap = game.World.Scenes.Find("btn_buy_trap")!;
        Assert.True(Up(control.tutorial.fade_button));
        Assert.True(Up(control.buy_animal));

        Assert.True(Up(control.btn_start)); // the scene's own state for the first 2 s, but dimmed under the overlay
        game.Click(control.btn_start);
        Assert.Null(game.Notice);
        game.Click(free);
        game.Click(trap);
        // Gives a press that slipped through time to take effect. Unchanged fighters, adverts and
        // coins then show that the clicks were swallowed.
        game.Host.StepSeconds(1f);
        Assert.Equal(2, control.allies.Count);
        Assert.Empty(game.Presenter.Shown);
        Assert.Equal(300, game.Coins);

        game.Click(control.buy_animal);
        game.Host.StepSeconds(0.6f);
        Assert.False(Up(control.tutorial.fade_button));
        Assert.True(Up(control.tutorial.arrow_merge));
        Assert.False(Up(control.btn_start));

        // The bought animal stands on cell 11; dropping it on the saved e1 on cell 2 merges them
        // into an e2, after which the start button returns.
        game.Drag(game.AllyOn(11)!, 2);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(evolution.e2, game.AllyOn(2)!.evolution);
        Assert.True(Up(control.btn_start));
    }

    /// <summary>
    /// The path that used to lock the game: with the animal button highlighted, a FREE animal arrives (its press came
    /// before the overlay) and a trap is bought; the first-levels rule then hides every buy button.
    /// </summary>
    /// <summary>
    /// A fresh profile reaches level 2 with its one animal (level 1 gave no coins to buy a human): after the bought
    /// animal there are two fighters, and the step must still show the merge it waits for instead of holding FIGHT
    /// back with nothing on the screen.
    /// </summary>
    [Fact]
    public void On_level_2_with_only_the_first_animal_the_merge_arrow_points_at_the_pair_until_they_merge()
    {
        var game = WithTeam(1, E(0, 0, 2), p =>
        {
            p.SetString("long_coin", "300");
            p.SetInt("animal_spawn_count", 1);
        });
        var control = game.Control;
        game.Host.StepSeconds(0.5f);
        game.Click(control.buy_animal);
        game.Host.StepSeconds(2.5f);
        Assert.Equal(2, control.allies.Count);
        var arrow = control.tutorial.arrow_merge;
        Assert.True(Up(arrow), "FIGHT is held back with no arrow shown");
        Assert.False(Up(control.btn_start));
        var onScreen = game.ScreenOf(arrow.Transform.Position);
        // Over the head of the fighter to drop on: the same column on the screen, above it.
        var target = game.ScreenOf(game.AllyOn(2)!.body.Position);
        Assert.True(MathF.Abs(onScreen.X - target.X) < 12f && onScreen.Y < target.Y, $"arrow at {onScreen}, the fighter to drop on at {target}");

        var other = control.allies.Single(a => a.grid != game.Cell(2));
        game.Drag(other, 2);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(evolution.e2, game.AllyOn(2)!.evolution);
        Assert.False(Up(arrow));
        Assert.True(Up(control.btn_start));
    }

    /// <summary>
    /// The path that used to lock the game: with the animal button highlighted, a FREE animal arrives (its press came
    /// before the overlay) and a trap is bought; the first-levels rule then hides every buy button.
    /// </summary>
    [Fact]
    public void When_the_highlighted_button_is_hidden_by_another_rule_the_overlay_goes_and_the_player_can_merge_or_fight()
    {
        var game = SecondLevel();
        var control = game.Control;
        // Set before the call, because it decides how the advert ends and with that whether the
        // animal is granted.
        game.Presenter.Outcome = HeadlessAdOutcome.WatchToEnd;
        control.BuyAnimalByAds();
        game.Host.StepSeconds(0.5f);
        Assert.Equal(3, control.allies.Count);
        Assert.True(Up(control.tutorial.fade_button));

        // Called directly, since the overlay would take a click on the trap button.
        control.BuyTrap();
        game.Host.StepFrames(2);
        Assert.False(Up(control.buy_animal));
        Assert.False(Up(control.tutorial.fade_button));
        Assert.False(Up(control.buy_animal.Transform.GetChild(control.buy_animal.Transform.ChildCount - 1).GameObject));

        // Long enough to get past the scene's opening delay for the start button.
        game.Host.StepSeconds(2f);
        Assert.True(Up(control.btn_start));

        // Copied to a list first, because the merge changes control.allies. The drag needs a cell
        // number, hence the index lookup.
        var animals = control.allies.Where(a => a.animalType == animal_type.animal).ToList();
        game.Drag(animals[1], Array.IndexOf(game.Grid.grids, animals[0].grid));
        Assert.Contains(control.allies, a => a.evolution == evolution.e2);
    }

    [Fact]
    public void A_highlight_the_player_cannot_afford_is_not_shown()
    {
        var game = SecondLevel(coins: 1);
        game.Host.StepSeconds(2.5f);
        var control = game.Control;
        Assert.False(Up(control.tutorial.fade_button));
        // A step that cannot be paid for counts as finished; otherwise the start button would stay
        // hidden.
        Assert.True(control.tutorial.CompleteTutorial());
        Assert.True(Up(control.btn_start));
    }

    [Fact]
    public void The_level_1_move_arrow_points_at_cell_12_and_a_drop_under_its_tip_moves_the_fighter_there()
    {
        var game = GameSession.Start(p => p.SetString("long_coin", "10"));
        game.Host.StepSeconds(0.5f);
        var control = game.Control;
        game.Click(control.buy_human);
        game.Host.StepSeconds(0.6f);
        var arrow = control.tutorial.arrow_move_animal;
        Assert.True(Up(arrow));

        // The bob moves the arrow along the line of sight, so every phase of it points at the same spot.
        var tip = game.ScreenOf(TutorialBuilder.TipOver(BoardLayout.Cell(12)));
        // Goes 0.45 down from the arrow's position to its tip, then to screen coordinates. Up to
        // two pixels of difference are accepted.
        var onScreen = game.ScreenOf(arrow.Transform.Position - new Vector3(0, 0.45f, 0));
        Assert.True(Vector2.Distance(tip, onScreen) < 2f, $"tip drawn at {onScreen}, rests at {tip}");
        var ray = game.World.MainCamera!.ScreenPointToRay(tip);
        // Looking right is not enough: a ray through the tip must hit the collider of cell 12 on
        // the grid layer.
        Assert.True(game.World.Physics.Raycast(ray, 100f, LayerMask.GetMask("grid"), out var hit));
        Assert.Same(game.Cell(12), hit.Collider!.Transform);

        // Drops at the tip's screen point and not at the centre of the cell, as a player following
        // the arrow would.
        game.DragTo(game.AllyOn(2)!, tip);
        Assert.NotNull(game.AllyOn(12));
        Assert.False(Up(arrow));
    }
}
