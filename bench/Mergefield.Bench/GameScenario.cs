using System.Numerics;
using System.Text;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Storage;
using Mergefield.Game;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Content;

namespace Mergefield.Bench;

/// <summary>
/// The real game, headless, on a profile with a full board (15 fighters of both kinds and many grades) at the
/// level of the table with the most enemies, all 15 traps bought. Shared by the game benchmarks.
/// </summary>
internal static class GameScenario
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

    public static MemoryPreferenceStore FullBoardProfile(int? level = null)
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

    /// <summary>
    /// Starts the game and steps through the loader until the level is set up and its fighters registered; the level
    /// unlocked is the one with the most enemies unless another is given.
    /// </summary>
    public static HeadlessHost Start(int? level = null)
    {
        var host = new HeadlessHost(seed: 7, prefs: FullBoardProfile(level));
        GameBootstrap.Start(host.World);
        host.StepUntil(() => LevelControl.instance is { cur_level: > 0 } c && c.allies.Count == BoardLimits.CellCount, 60 * 10);
        host.StepFrames(3);
        return host;
    }

    /// <summary>Presses FIGHT (its operation) and steps until the battle is decided; returns the frames it took.</summary>
    public static int Fight(HeadlessHost host)
    {
        const int maxFrames = 60 * 300;
        var control = LevelControl.instance!;
        control.StartBattle();
        if (control.ally_hp == 0) throw new InvalidOperationException("the battle did not start");
        int frames = 0;
        while (control.winstatus == winstatus.none)
        {
            host.Step();
            if (++frames > maxFrames) throw new InvalidOperationException("the battle did not end within five minutes of play");
        }
        return frames;
    }

    public static Vector2 ScreenOf(HeadlessHost host, Vector3 world)
    {
        var p = host.World.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on the fighter standing on a cell and holds it; fails loudly if the press picked nothing.</summary>
    public static Ally PickUp(HeadlessHost host, int cell)
    {
        var control = LevelControl.instance!;
        var c = control.grid.grids[cell];
        var ally = control.allies.Find(a => a.grid == c) ?? throw new InvalidOperationException($"no fighter on cell {cell}");
        host.Pointer.MoveTo(ScreenOf(host, ally.Transform.Position + new Vector3(0, 0.6f, 0)));
        host.Step();
        host.Pointer.Press();
        host.Step();
        if (Ally.current != ally) throw new InvalidOperationException("the press did not pick the fighter up");
        return ally;
    }
}
