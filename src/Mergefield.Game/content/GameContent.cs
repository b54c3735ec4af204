using Mergefield.Game.Board;

namespace Mergefield.Game.Content;

/// <summary>The design data, loaded once per process from the embedded tables.</summary>
public static class GameContent
{
    private static (LevelData Levels, AnimalLevelData Stats)? _tables;

    public static (LevelData Levels, AnimalLevelData Stats) Tables
    {
        get
        {
            if (_tables is null)
            {
                var stats = GameTables.LoadStats();
                var levels = GameTables.LoadLevels();
                levels.AnimalLevelData = stats;
                _tables = (levels, stats);
            }
            return _tables.Value;
        }
    }
}
