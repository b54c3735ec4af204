using System.Text.Json.Serialization;

namespace Mergefield.Game.Board;

/// <summary>The level table: entry 0 is the first level.</summary>
public sealed class LevelData
{
    /// <summary>Designer's link to the stat table; the game reads the stat table on its own.</summary>
    [JsonIgnore]
    public AnimalLevelData? AnimalLevelData;

    public List<level> levels = new();
}

#pragma warning disable CS8981 // the design names this record in lower case
/// <summary>One level: its enemies, spawned in this order into the map's enemy slots.</summary>
public sealed class level
#pragma warning restore CS8981
{
    /// <summary>Designer's label; not read by the game.</summary>
    public string name = "";

    public List<enemy_data> enemies = new();
}

/// <summary>One enemy of a level.</summary>
public sealed class enemy_data
{
    public animal_type animal_type;
    public evolution evolution;

    public enemy_data() { }

    public enemy_data(animal_type animalType, evolution evolution)
    {
        animal_type = animalType;
        this.evolution = evolution;
    }
}
