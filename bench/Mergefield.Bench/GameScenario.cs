using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Game;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Desktop;
using Mergefield.Desktop.Startup;

namespace Mergefield.Bench;

/// <summary>
/// The real game, headless, on the warm-up's full board (<see cref="WarmupBoard"/>: 15 fighters of both kinds and many
/// grades at the level with the most enemies, all 15 traps bought). Shared by the game benchmarks.
/// </summary>
internal static class GameScenario
{
    /// <summary>
    /// Starts the game and steps through the loader until the level is set up and its fighters registered; the level
    /// unlocked is the one with the most enemies unless another is given.
    /// </summary>
    /// <param name="afterStep">Called after each step, with the steps so far (a probe paces them in real time).</param>
    public static HeadlessHost Start(int? level = null, Action<int>? afterStep = null)
    {
        var host = new HeadlessHost(seed: 7, prefs: WarmupBoard.Profile(level));
        GameBootstrap.Start(host.World);
        int steps = 0;
        void Step()
        {
            host.Step();
            afterStep?.Invoke(++steps);
        }
        while (LevelControl.instance is not { cur_level: > 0 } c || c.allies.Count != BoardLimits.CellCount)
        {
            if (steps >= 60 * 10) throw new TimeoutException("the level was not set up within ten seconds of play");
            Step();
        }
        for (int i = 0; i < 3; i++) Step();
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
