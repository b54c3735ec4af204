/*
 * Starts the game scene from prepared preferences and checks what stands on the board before any
 * input. A test hands GameSession.Start a callback that writes saved keys such as level_unlock or
 * current_team, or no callback for a fresh profile, and then reads the outcome through
 * game.Control. No test here steps the host itself, so the asserted state has to be in place when
 * Start returns. level_unlock counts from zero: it indexes the level table directly, and the level
 * number shown is one higher.
 */
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Content;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Board;

/// <summary>
/// xUnit runs the classes of one collection one after another. The game keeps state in statics such
/// as Ally.current, which sessions running in parallel would share.
/// </summary>
[Collection(GameCollection.Name)]
public class LevelSetupTests
{
    [Fact]
    public void Fresh_profile_places_the_first_animal_on_cell_2_and_saves_it()
    {
        var game = GameSession.Start();

        // Compared as exact text, so field order, spacing and enums written as numbers are part of
        // the save format.
        Assert.Equal("""{"positions":[{"type":0,"evolution":0,"index_pos":2}]}""", game.SavedTeam);
        Assert.Equal(1, game.Prefs.GetInt("animal_spawn_count"));
        var ally = Assert.Single(game.Control.allies);
        Assert.Equal(animal_type.animal, ally.animalType);
        Assert.Equal(evolution.e1, ally.evolution);
        Assert.Same(game.Cell(2), ally.grid);

        // The start-panel hint: only the first child shows, the last two keep their state.
        var panel = game.Control.start_ui.Transform;
        Assert.True(panel.GetChild(0).GameObject.ActiveSelf);
        // Stops before the last two children: with six of them, i runs from 1 to 3.
        for (int i = 1; i < panel.ChildCount - 2; i++) Assert.False(panel.GetChild(i).GameObject.ActiveSelf);
        Assert.True(panel.GetChild(panel.ChildCount - 1).GameObject.ActiveSelf);
    }

    [Fact]
    public void Level_enemies_stand_in_slot_order_with_their_stats()
    {
        // Index 12 in the zero-based table, so this is level 13.
        var game = GameSession.Start(p => p.SetInt("level_unlock", 12));
        var expected = GameContent.Tables.Levels.levels[12].enemies;
        var enemies = game.Control.enemies;
        Assert.Equal(expected.Count, enemies.Count);
        var slots = game.Control.levelobj.slots;
        for (int i = 0; i < enemies.Count; i++)
        {
            Assert.Equal(expected[i].animal_type, enemies[i].animalType);
            Assert.Equal(expected[i].evolution, enemies[i].evolution);
            // Enemy i belongs to slot i. The positions are compared exactly, so an enemy that had
            // already moved would fail here.
            Assert.Equal(slots[i].Position, enemies[i].Transform.Position);
            var stats = GameContent.Tables.Stats.getData(expected[i].animal_type, expected[i].evolution);
            Assert.Equal(stats.hp, enemies[i].hp);
            Assert.Equal(stats.damage, enemies[i].damage);
        }
    }

    [Fact]
    public void Saved_team_and_traps_come_back_with_clamped_trap_levels()
    {
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 3);
            // Numbers are enum values counted from zero: evolution 4 is e5 and 2 is e3. Cell 7 is
            // listed before cell 0, so the checks look fighters up by cell, not by list position.
            p.SetString("current_team", """{"positions":[{"type":1,"evolution":4,"index_pos":7},{"type":0,"evolution":2,"index_pos":0}]}""");
            p.SetString("current_trap", """{"levels":[7,0]}""");
        });

        Assert.Equal(2, game.Control.allies.Count);
        Assert.Equal(evolution.e5, game.AllyOn(7)!.evolution);
        Assert.Equal(animal_type.human, game.AllyOn(7)!.animalType);
        Assert.Equal(evolution.e3, game.AllyOn(0)!.evolution);

        var human = GameContent.Tables.Stats.human_levels;
        var traps = game.Control.traps;
        Assert.True(traps[0].GameObject.ActiveSelf);
        Assert.True(traps[1].GameObject.ActiveSelf);
        Assert.False(traps[2].GameObject.ActiveSelf);
        // The damage row is the clamped level minus one: a saved 7 acts as 6 and reads row 5,
        // while a saved 0 acts as 1 and reads row 0.
        Assert.Equal(human[5].damage, traps[0].damage);
        Assert.Equal(human[0].damage, traps[1].damage);
        Assert.Equal(5, traps[0].levels.Count(l => l.ActiveSelf)); // six clamps to the five tiers a trap has
        Assert.Equal(1, traps[1].levels.Count(l => l.ActiveSelf));
        // Restoring counts nothing again and rewrites nothing.
        Assert.Equal(0, game.Prefs.GetInt("animal_spawn_count"));
        Assert.Equal("""{"levels":[7,0]}""", game.Prefs.GetString("current_trap"));
    }

    /// <summary>
    /// The rows sit on both sides of the switches. In these five, lastMarkedNode equals the level
    /// number modulo 5: level 10 gives 0, level 33 gives 3 and level 41 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 1, "map_meadow")]
    [InlineData(2, false, true, 3, "map_meadow")]
    [InlineData(9, true, true, 0, "map_snow")]
    [InlineData(32, true, true, 3, "map_castle")]
    [InlineData(40, true, true, 1, "map_castle")]
    public void Level_switches_follow_the_level_number(int levelUnlock, bool deleteShown, bool mapProgressShown, int lastMarkedNode, string map)
    {
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", levelUnlock);
            p.SetString("current_team", """{"positions":[{"type":0,"evolution":1,"index_pos":4},{"type":0,"evolution":0,"index_pos":5}]}""");
        });
        var c = game.Control;
        int cur = levelUnlock + 1;

        Assert.Equal(cur, c.cur_level);
        Assert.Equal(deleteShown, c.btn_delete.ActiveSelf);
        Assert.Equal(mapProgressShown, c.new_map_progress.ActiveSelf);
        var marks = c.new_map_progress.Transform;
        // The marks go out at level 33, although their parent stays on. ActiveSelf reads the
        // object's own flag, so on level 1 the marks still count as on under a hidden parent.
        for (int i = 1; i < marks.ChildCount; i++) Assert.Equal(cur < 33, marks.GetChild(i).GameObject.ActiveSelf);
        // Nodes are marked from the first up to and including lastMarkedNode, so 0 still marks one
        // node.
        for (int i = 0; i < c.level_nodes.Count; i++) Assert.Equal(i <= lastMarkedNode, c.level_nodes[i].GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(map, c.levelobj.map_parent.GetChild(0).GameObject.Name);
    }

    [Theory]
    [InlineData(0L, true)]
    [InlineData(1L, false)]
    public void One_saved_e1_fighter_and_an_empty_purse_shows_the_start_hint(long coins, bool hint)
    {
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 4);
            // Coins are a long kept as text; the invariant culture keeps the digits independent of
            // the machine's settings.
            p.SetString("long_coin", coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
            p.SetString("current_team", """{"positions":[{"type":0,"evolution":0,"index_pos":6}]}""");
        });
        var panel = game.Control.start_ui.Transform;
        // The first two children swap: a single coin is enough to replace the hint with the normal
        // panel.
        Assert.Equal(hint, panel.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(!hint, panel.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_full_board_hides_every_buy_button_and_says_so()
    {
        var entries = string.Join(",", Enumerable.Range(0, 15).Select(i => $$"""{"type":{{i % 2}},"evolution":{{i % 3}},"index_pos":{{i}}}"""));
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 7);
            // Plenty of money, so a hidden button can be blamed on the full board and not on the
            // price.
            p.SetString("long_coin", "1000000");
            p.SetString("current_team", "{\"positions\":[" + entries + "]}");
        });
        var c = game.Control;
        Assert.Equal(15, c.allies.Count);
        // The greyed notbuy variants must be hidden too. The name is passed as the message so that
        // a failure tells which button it was.
        foreach (var button in new[] { c.buy_animal, c.notbuy_animal, c.buy_human, c.notbuy_human, c.buy_animal2, c.buy_human2 })
            Assert.False(button.ActiveSelf, button.Name);
        Assert.True(c.txt_all_positio_filled.ActiveSelf);
    }

    [Fact]
    public void Every_fighter_of_team_and_level_is_spawned_once()
    {
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 20);
            p.SetString("current_team", """{"positions":[{"type":0,"evolution":6,"index_pos":1},{"type":1,"evolution":6,"index_pos":4}]}""");
        });
        var allies = new List<Ally>();
        var enemies = new List<Enemy>();
        // Compares the objects found in the scene with the lists the control keeps, so a fighter
        // spawned twice, or spawned without being listed, shows up as a differing count.
        game.World.Scenes.FindObjectsOfType(allies);
        game.World.Scenes.FindObjectsOfType(enemies);
        Assert.Equal(2, allies.Count);
        Assert.Equal(GameContent.Tables.Levels.levels[20].enemies.Count, enemies.Count);
        Assert.Equal(allies.Count, game.Control.allies.Count);
        Assert.Equal(enemies.Count, game.Control.enemies.Count);
    }
}
