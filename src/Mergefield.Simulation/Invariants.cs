using System.Text.Json;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Storage;
using Mergefield.Game.Board;

namespace Mergefield.Simulation;

/// <summary>
/// What must hold after every battle, checked once the next level has loaded: nothing logged as an error, the battle
/// decided, coins never negative, the saved team a valid record with distinct cells 0..14 that restored to the very
/// board on screen, and every trap shown at a level within 1..6.
/// </summary>
public static class Invariants
{
    public static IEnumerable<string> AfterBattle(World world, IPreferenceStore prefs, BattleRecord battle)
    {
        foreach (var line in world.Log.Lines)
            if (line.StartsWith("[error]", StringComparison.Ordinal)) yield return "logged: " + line;
        world.Log.Lines.Clear();
        if (battle.Outcome == BattleOutcome.undecided) yield return $"battle not decided within {PlayerRun.BattleBoundSeconds} s";
        if (battle.CoinsBefore < 0 || battle.CoinsAfter < 0) yield return $"coins negative: {battle.CoinsBefore} before, {battle.CoinsAfter} after";

        var control = LevelControl.instance;
        if (control is null)
        {
            yield return "no level loaded after the battle";
            yield break;
        }
        var saved = SavedCells(prefs.GetString("current_team"), out var teamFault);
        if (teamFault is not null) yield return "saved team: " + teamFault;
        else
        {
            var board = new SortedSet<(int, int, int)>();
            foreach (var a in control.allies) board.Add((Array.IndexOf(control.grid.grids, a.grid), (int)a.animalType, (int)a.evolution));
            if (!board.SetEquals(saved!)) yield return $"board {string.Join(" ", board)} is not the saved team {string.Join(" ", saved!)}";
        }
        for (int i = 0; i < control.currentTrap.levels.Count && i < control.traps.Count; i++)
        {
            int level = control.currentTrap.levels[i];
            if (control.traps[i].GameObject.ActiveSelf && level is < 1 or > 6) yield return $"trap {i} shown at level {level}";
        }
    }

    /// <summary>The (cell, kind, grade) entries of a saved team, read strictly; null with the fault when it is not a valid record.</summary>
    public static SortedSet<(int Cell, int Kind, int Grade)>? SavedCells(string json, out string? fault)
    {
        fault = null;
        var cells = new SortedSet<(int, int, int)>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("positions", out var positions) || positions.ValueKind != JsonValueKind.Array)
            {
                fault = "no positions array";
                return null;
            }
            var seen = new HashSet<int>();
            foreach (var p in positions.EnumerateArray())
            {
                int cell = p.GetProperty("index_pos").GetInt32(), kind = p.GetProperty("type").GetInt32(), grade = p.GetProperty("evolution").GetInt32();
                if (cell is < 0 or > 14 || !seen.Add(cell)) fault = $"cell {cell} out of 0..14 or taken twice";
                else if (kind is < 0 or > 1 || grade is < 0 or > 14) fault = $"kind {kind} or grade {grade} out of range";
                cells.Add((cell, kind, grade));
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            fault = "not a valid team record: " + e.Message;
        }
        return fault is null ? cells : null;
    }
}
