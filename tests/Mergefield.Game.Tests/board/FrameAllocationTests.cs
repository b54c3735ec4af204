using System.Numerics;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Content;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Board;

/// <summary>
/// Warmed-up frames of the game scene must not allocate: a frame that does feeds the collector and shows up as
/// stutter while the player drags. A memory check, not a timer: it counts bytes allocated on this thread.
/// </summary>
[Collection(GameCollection.Name)]
public class FrameAllocationTests
{
    private const int WarmFrames = 240;
    private const int MeasuredFrames = 120;

    /// <summary>Every cell taken by fighters of both kinds and mixed grades, on a level with a full enemy line.</summary>
    private static GameSession FullBoard() => GameSession.Start(p =>
    {
        p.SetInt("level_unlock", 9);
        var entries = new string[BoardLimits.CellCount];
        for (int cell = 0; cell < entries.Length; cell++)
            entries[cell] = $$"""{"type":{{cell % 2}},"evolution":{{cell * 7 % 10}},"index_pos":{{cell}}}""";
        p.SetString("current_team", "{\"positions\":[" + string.Join(",", entries) + "]}");
        p.SetString("current_trap", """{"levels":[1,2,3,4,5,1,2,3,4,5,1,2,3,4,5]}""");
    });

    [Fact]
    public void Dragging_a_fighter_across_the_board_allocates_nothing_once_warm()
    {
        var game = FullBoard();
        Assert.Equal(BoardLimits.CellCount, game.Control.allies.Count);
        Assert.Equal(GameContent.Tables.Levels.levels[9].enemies.Count, game.Control.enemies.Count);
        game.Host.StepSeconds(10); // past the one-off delayed calls of the scene's first seconds

        var held = game.AllyOn(7)!;
        var pointer = game.Host.Pointer;
        pointer.MoveTo(game.ScreenOf(held.Transform.Position + new Vector3(0, 0.6f, 0)));
        game.Host.Step();
        pointer.Press();
        game.Host.Step();
        Assert.Same(held, Ally.current);

        // A path that lands on a different cell every frame, so the highlight changes every frame.
        var path = new Vector2[BoardLimits.CellCount];
        for (int i = 0; i < path.Length; i++) path[i] = game.ScreenOf(game.Cell(i * 4 % path.Length).Position);

        int step = 0;
        for (int i = 0; i < WarmFrames; i++) DragFrame(game, path, ref step);

        int missed = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
            if (!DragFrame(game, path, ref step)) missed++;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, missed);
        Assert.Same(held, Ally.current);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void An_idle_frame_of_the_game_scene_allocates_nothing_once_warm()
    {
        var game = FullBoard();
        game.Host.StepSeconds(10);
        game.Host.Pointer.MoveTo(game.ScreenOf(game.Cell(7).Position)); // over the board, nothing held
        game.Host.StepFrames(WarmFrames);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.StepFrames(MeasuredFrames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(Ally.current);
        Assert.Null(GridSelection.current_grid);
        Assert.Equal(0L, allocated);
    }

    /// <summary>Moves the held pointer to the next cell of the path and steps; true when that cell is now highlighted.</summary>
    private static bool DragFrame(GameSession game, Vector2[] path, ref int step)
    {
        int index = step % path.Length * 4 % path.Length;
        game.Host.Pointer.MoveTo(path[step % path.Length]);
        step++;
        game.Host.Step();
        var cell = game.Cell(index);
        return GridSelection.current_grid == cell && game.Grid.grid_sprites[index].Enabled;
    }
}
