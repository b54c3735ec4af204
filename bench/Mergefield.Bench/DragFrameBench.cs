using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mergefield.Engine.Hosting;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;

namespace Mergefield.Bench;

/// <summary>
/// Steady frames of the game scene on a full board at the level with the most enemies. Dragging: a fighter is
/// held and the pointer lands on a different cell every frame, so the held fighter follows the ground and the
/// highlight moves. Idle: nothing held, the pointer resting over the board. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DragFrameBench
{
    private HeadlessHost _host = null!;
    private Vector2[] _path = Array.Empty<Vector2>();
    private int _step;

    private void StartWarm()
    {
        _host = GameScenario.Start();
        _host.StepSeconds(10); // past the scene's one-off delayed calls
    }

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetupDrag()
    {
        StartWarm();
        var held = GameScenario.PickUp(_host, 7);
        var grids = LevelControl.instance!.grid.grids;
        _path = new Vector2[grids.Length];
        // Every fourth cell round the board: each frame lands on a cell other than the last.
        for (int i = 0; i < _path.Length; i++) _path[i] = GameScenario.ScreenOf(_host, grids[i * 4 % grids.Length].Position);
        for (int i = 0; i < 240; i++) DragFrame();
        if (Ally.current != held || GridSelection.current_grid is null)
            throw new InvalidOperationException("the drag did not hold the fighter over the board");
    }

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle()
    {
        StartWarm();
        _host.Pointer.MoveTo(GameScenario.ScreenOf(_host, LevelControl.instance!.grid.grids[7].Position));
        _host.StepFrames(240);
    }

    [Benchmark]
    public void DragFrame()
    {
        _host.Pointer.MoveTo(_path[_step]);
        _step = (_step + 1) % _path.Length;
        _host.Step();
    }

    [Benchmark]
    public void IdleFrame() => _host.Step();
}
