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
}
