using System.Text;
using Mergefield.Engine.Storage;
using Mergefield.Game.Board;
using Mergefield.Game.Content;

namespace Mergefield.Desktop.Startup;

/// <summary>
/// A made-up profile with a full board: 15 fighters of both kinds and many grades, at the level of the table with the
/// most enemies, all 15 traps bought. The battle with the most kinds of fighter, projectile and trap in it, so playing
/// it runs most of what any battle runs. In memory only: nothing of the player's.
/// </summary>
internal static class WarmupBoard
{
    /// <summary>Index of the first level with the most enemies.</summary>
    public static int LargestLevel()
    {
        var levels = GameContent.Tables.Levels.levels;
        int best = 0;
        for (int i = 1; i < levels.Count; i++)
            if (levels[i].enemies.Count > levels[best].enemies.Count) best = i;
        return best;
    }

    public static MemoryPreferenceStore Profile(int? level = null)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("level_unlock", level ?? LargestLevel());
        prefs.SetInt("animal_level", 12);
        prefs.SetInt("human_level", 12);
        var team = new StringBuilder("{\"positions\":[");
        for (int cell = 0; cell < BoardLimits.CellCount; cell++)
        {
            if (cell > 0) team.Append(',');
            int kind = cell % 2, grade = cell * 7 % 10; // no two equal neighbours, grades e1..e10
            team.Append("{\"type\":").Append(kind).Append(",\"evolution\":").Append(grade).Append(",\"index_pos\":").Append(cell).Append('}');
        }
        team.Append("]}");
        prefs.SetString("current_team", team.ToString());
        var traps = new StringBuilder("{\"levels\":[");
        for (int i = 0; i < LevelBuilder.TrapSlots; i++) traps.Append(i > 0 ? "," : "").Append(1 + i % 5);
        traps.Append("]}");
        prefs.SetString("current_trap", traps.ToString());
        return prefs;
    }
}
