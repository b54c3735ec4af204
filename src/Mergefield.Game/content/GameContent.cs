using System.Runtime.CompilerServices;
using Mergefield.Engine.Hosting;
using Mergefield.Game.Board;

namespace Mergefield.Game.Content;

/// <summary>The design data, loaded once per process from the embedded tables.</summary>
public static class GameContent
{
    // Read-only once loaded, so the worlds of one process share them.
    private static readonly Lazy<(LevelData Levels, AnimalLevelData Stats)> _tables = new(static () =>
    {
        var stats = GameTables.LoadStats();
        var levels = GameTables.LoadLevels();
        levels.AnimalLevelData = stats;
        return (levels, stats);
    });

    public static (LevelData Levels, AnimalLevelData Stats) Tables => _tables.Value;

    private static readonly ConditionalWeakTable<World, LevelData> LevelsByWorld = new();

    /// <summary>Makes <paramref name="world"/> play another level table (a designer's candidate); every other world keeps the shipped one.</summary>
    public static void UseLevels(World world, LevelData levels) => LevelsByWorld.AddOrUpdate(world, levels);

    /// <summary>The tables a world plays: its own level table when it was given one, else the shipped ones.</summary>
    public static (LevelData Levels, AnimalLevelData Stats) TablesFor(World world) =>
        LevelsByWorld.TryGetValue(world, out var levels) ? (levels, Tables.Stats) : Tables;
}
