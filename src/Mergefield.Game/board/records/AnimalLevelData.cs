namespace Mergefield.Game.Board;

/// <summary>The stat table: one row per grade and kind, e1 first.</summary>
public sealed class AnimalLevelData
{
    /// <summary>Attack cycle of every fighter, seconds.</summary>
    public const float AttackDuration = 4f / 3f;

    /// <summary>Walking speed of every fighter, units per second.</summary>
    public const float MoveSpeed = 3.0f;

    /// <summary>Human rows; rows 0..5 double as the damage of traps of level 1..6.</summary>
    public List<dic_item> human_levels = new();

    public List<dic_item> animal_levels = new();

    /// <summary>
    /// Starting stats of a fighter. Any kind other than human reads the animal rows.
    /// A grade past the end of the rows is a caller error.
    /// </summary>
    public UnitStats getData(animal_type animalType, evolution evolution)
    {
        var rows = animalType == animal_type.human ? human_levels : animal_levels;
        int i = (int)evolution;
        if (i < 0 || i >= rows.Count)
            throw new ArgumentOutOfRangeException(nameof(evolution), evolution,
                $"No {(animalType == animal_type.human ? "human" : "animal")} stat row for this grade ({rows.Count} rows).");
        var row = rows[i];
        return new UnitStats(row.hp, row.damage, AttackDuration, MoveSpeed);
    }
}

/// <summary>One stat row.</summary>
public sealed class dic_item
{
    public int damage;
    public int hp;

    public dic_item() { }

    public dic_item(int damage, int hp)
    {
        this.damage = damage;
        this.hp = hp;
    }
}

/// <summary>The four starting stats of a fighter, in the order the fighters copy them.</summary>
public readonly record struct UnitStats(int hp, int damage, float attack_dur, float move_speed);
