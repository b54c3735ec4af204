using System.Text;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Serialization;
using Mergefield.Engine.Storage;

namespace Mergefield.Game.Board;

/// <summary>
/// Reading the saved team and traps from the profile without trusting them. A damaged record keeps what is still
/// valid; its original text is kept first (the board rewrites the record on its next change), and one log line says
/// what was dropped. Every damaged original goes beside the profile's damaged values; the first also to a backup
/// key, which a later damaged record never replaces.
/// </summary>
public static class TeamRecords
{
    public const string TeamBackupKey = "current_team.backup";
    public const string TrapBackupKey = "current_trap.backup";

    /// <summary>
    /// The saved team. Empty text is a fresh profile (an empty team). Text that is not a team record gives an
    /// empty team; entries with an unknown kind, a grade outside e1..e15, a cell outside 0..14, or a cell already
    /// taken by an earlier entry are dropped. <paramref name="dropped"/> says what was dropped, or is null.
    /// </summary>
    public static current_team ParseTeam(string? json, Log log, IPreferenceStore prefs, out string? dropped)
    {
        dropped = null;
        if (string.IsNullOrEmpty(json)) return new current_team();

        current_team? team = null;
        try
        {
            team = JsonUtility.FromJson<current_team>(json);
        }
        catch (FormatException e)
        {
            dropped = "unreadable record (" + e.Message + ")";
        }

        var result = new current_team();
        if (team is not null && team.positions is null) dropped = "no positions list";
        if (team?.positions is { } positions)
        {
            var taken = new bool[BoardLimits.CellCount];
            var why = new StringBuilder();
            int count = 0;
            for (int i = 0; i < positions.Count; i++)
            {
                var p = positions[i];
                string? fault =
                    p is null ? "empty entry" :
                    !BoardLimits.IsKind(p.type) ? $"type {(int)p.type}" :
                    !BoardLimits.IsGrade(p.evolution) ? $"evolution {(int)p.evolution}" :
                    p.index_pos is < 0 or >= BoardLimits.CellCount ? $"index_pos {p.index_pos}" :
                    taken[p.index_pos] ? $"cell {p.index_pos} taken twice" : null;
                if (fault is null)
                {
                    taken[p!.index_pos] = true;
                    result.positions.Add(p);
                    continue;
                }
                count++;
                if (why.Length > 0) why.Append("; ");
                why.Append("entry ").Append(i).Append(": ").Append(fault);
            }
            if (count > 0) dropped = $"{count} of {positions.Count} entries ({why})";
        }

        if (dropped is not null) Report(log, prefs, Keys.CurrentTeam, TeamBackupKey, json, dropped);
        return result;
    }

    /// <summary>
    /// The saved traps. Empty text is a fresh profile. Text that is not a trap record gives no traps. Levels are
    /// kept as saved: the board clamps them when it shows a trap, and entries past its slots stay in the record.
    /// </summary>
    public static current_trap ParseTraps(string? json, Log log, IPreferenceStore prefs, out string? dropped)
    {
        dropped = null;
        if (string.IsNullOrEmpty(json)) return new current_trap();
        try
        {
            var traps = JsonUtility.FromJson<current_trap>(json);
            if (traps.levels is not null) return traps;
            dropped = "no levels list";
        }
        catch (FormatException e)
        {
            dropped = "unreadable record (" + e.Message + ")";
        }
        Report(log, prefs, Keys.CurrentTrap, TrapBackupKey, json, dropped);
        return new current_trap();
    }

    private static void Report(Log log, IPreferenceStore prefs, string key, string backupKey, string original, string dropped)
    {
        prefs.KeepOriginal(key, "damaged saved record, dropped " + dropped);
        string backup = prefs.GetString(backupKey);
        if (backup.Length == 0) prefs.SetString(backupKey, original);
        string where = backup.Length == 0 || backup == original ? $" and under \"{backupKey}\"" : "";
        log.Warning($"{key}: damaged saved record, dropped {dropped}; the original text is kept in the damaged table{where}.");
    }

    // Keys of the profile, without a dependency on the meta layer's class.
    private static class Keys
    {
        public const string CurrentTeam = "current_team";
        public const string CurrentTrap = "current_trap";
    }
}
