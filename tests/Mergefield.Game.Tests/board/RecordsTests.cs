/*
 * Pins the stat lookup and the JSON form of the saved records and the level table. These tests
 * work on plain objects and need no game session, so the class is not in the game collection. The
 * expected strings are exact because players' saves use the same field names, order and enum
 * numbers.
 */
using Mergefield.Engine.Serialization;
using Mergefield.Game.Board;

namespace Mergefield.Game.Tests.Board;

public class RecordsTests
{
    /// <summary>
    /// Each kind and row gets its own values, so a lookup in the wrong list or row cannot pass by
    /// chance: human row 14 holds hp 2014 and damage 214.
    /// </summary>
    private static AnimalLevelData Table()
    {
        var t = new AnimalLevelData();
        for (int i = 0; i < 15; i++)
        {
            t.animal_levels.Add(new dic_item(damage: 100 + i, hp: 1000 + i));
            t.human_levels.Add(new dic_item(damage: 200 + i, hp: 2000 + i));
        }
        return t;
    }

    /// <summary>
    /// Human reads the human rows, and the undefined kinds 2 and -1 fall back to the animal rows:
    /// kind 2 with e3 gives animal row 2, hp 1002.
    /// </summary>
    [Theory]
    [InlineData(animal_type.human, evolution.e15, 2014, 214)]
    [InlineData(animal_type.animal, evolution.e1, 1000, 100)]
    [InlineData(animal_type.human, evolution.e1, 2000, 200)]
    [InlineData((animal_type)2, evolution.e3, 1002, 102)]
    [InlineData((animal_type)(-1), evolution.e15, 1014, 114)]
    public void getData_picks_the_row_of_kind_and_grade(animal_type kind, evolution grade, int hp, int damage)
    {
        // The result comes hp first, whereas dic_item is built here with damage first. The rows
        // set neither duration nor speed, so the two values below are defaults.
        var (h, d, dur, speed) = Table().getData(kind, grade);
        Assert.Equal(hp, h);
        Assert.Equal(damage, d);
        Assert.Equal(1.3333334f, dur);
        Assert.Equal(3.0f, speed);
    }

    /// <summary>
    /// Fifteen rows make 0 to 14 valid, so these are the nearest values outside.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(-1)]
    public void A_grade_outside_the_rows_is_an_out_of_range_error(int grade)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Table().getData(animal_type.animal, (evolution)grade));
        // The limit is the length of the list, not of the enum: e2 is a valid grade, but its index
        // 1 is past a single row.
        var shortTable = new AnimalLevelData { human_levels = { new dic_item(1, 1) } };
        Assert.Throws<ArgumentOutOfRangeException>(() => shortTable.getData(animal_type.human, evolution.e2));
    }

    [Fact]
    public void Saved_team_keeps_placement_order_in_the_exact_form()
    {
        var team = new current_team();
        Assert.Equal("{\"positions\":[]}", JsonUtility.ToJson(team));
        team.positions.Add(new team_position(animal_type.animal, evolution.e1, 2));
        Assert.Equal("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}]}", JsonUtility.ToJson(team));
        team.positions.Add(new team_position(animal_type.human, evolution.e4, 0));
        team.positions.Add(new team_position(animal_type.animal, evolution.e15, 7));

        var back = JsonUtility.FromJson<current_team>(JsonUtility.ToJson(team));
        // Order of placement, not sorted by cell.
        Assert.Equal(new[] { 2, 0, 7 }, back.positions.Select(p => p.index_pos));
        Assert.Equal(animal_type.human, back.positions[1].type);
        Assert.Equal(evolution.e15, back.positions[2].evolution);
    }

    [Fact]
    public void Saved_traps_and_empty_team_round_trip()
    {
        Assert.Equal("{\"levels\":[2,1]}", JsonUtility.ToJson(new current_trap { levels = { 2, 1 } }));
        Assert.Equal(new[] { 2, 1 }, JsonUtility.FromJson<current_trap>("{\"levels\":[2,1]}").levels);
        var empty = JsonUtility.FromJson<current_team>("{\"positions\":[]}");
        // An empty list must come back as a list and not as null.
        Assert.NotNull(empty.positions);
        Assert.Empty(empty.positions);
    }

    [Fact]
    public void Level_table_form_uses_field_names_and_numbers()
    {
        var data = new LevelData { levels = { new level { name = "L1", enemies = { new enemy_data(animal_type.human, evolution.e2) } } } };
        // Enums are written as numbers, so human and e2 both appear as 1; renumbering them would
        // change what stored text means.
        Assert.Equal("{\"levels\":[{\"name\":\"L1\",\"enemies\":[{\"animal_type\":1,\"evolution\":1}]}]}", JsonUtility.ToJson(data));
    }
}
