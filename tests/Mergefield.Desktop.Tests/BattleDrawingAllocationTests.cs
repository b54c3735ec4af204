/*
 * Draws the opening frames of a full-board battle and requires that, after the first, drawing
 * allocates no managed memory on the drawing thread. The test body runs in its own process and
 * inside a test window, where a headless host is stepped until the board is full and the battle is
 * then started. Each pass steps the world once and draws it once, and only the drawing is
 * measured, so the simulation's own allocations do not count.
 */
using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Startup;
using Mergefield.Desktop.Tests.Isolation;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Hosting;
using Mergefield.Game;
using Mergefield.Game.Board;
using Raylib_cs;

namespace Mergefield.Desktop.Tests;

/// <summary>What drawing a battle allocates, with a renderer made as the game makes it.</summary>
[Collection(WindowCollection.Name)]
public class BattleDrawingAllocationTests
{
    private const int Width = 270, Height = 480;

    /// <summary>Past the frame from which the renderer makes fighters' pictures ahead, and a few of them.</summary>
    private const int Frames = PortraitRenderer.AheadFrom + 3 * PortraitRenderer.AheadEvery;

    [DisplayFact]
    public void A_full_board_battle_drawn_for_the_first_time_allocates_nothing_after_its_first_frame() => InOwnProcess.Run(FirstBattle);

    private static void FirstBattle()
    {
        TestWindow.With(Width, Height, () =>
        {
            var host = new HeadlessHost(seed: 7, prefs: WarmupBoard.Profile());
            GameBootstrap.Start(host.World);
            while (LevelControl.instance is not { cur_level: > 0 } c || c.allies.Count != BoardLimits.CellCount) host.Step();
            var area = PlayArea.Fit(Width, Height);
            host.World.Screen.Resize(area.Width, area.Height);
            using var renderer = MadeUnderTheSky();

            var control = LevelControl.instance!;
            control.StartBattle();
            Assert.True(control.Fighting);
            var allocating = new List<(int Frame, long Bytes)>(Frames);
            for (int frame = 0; frame < Frames && control.Fighting; frame++)
            {
                host.Step();
                // The counter is per thread and only grows, so the difference between two readings
                // is what this thread allocated between them.
                long before = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                renderer.Draw(host.World, area);
                Raylib.EndDrawing();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // Added after the closing reading, so the list's own cost falls outside every
                // measurement.
                if (frame > 0 && bytes > 0) allocating.Add((frame, bytes));
            }
            // The loop also stops when the battle does; without this check a short battle would
            // pass with fewer frames measured.
            Assert.True(control.Fighting, "the battle ended before the frames this test draws");
            Assert.Empty(allocating);
        });
    }

    /// <summary>As the window makes it: a piece a frame, its first draws rehearsed under the sky.</summary>
    private static FrameRenderer MadeUnderTheSky()
    {
        using var build = new RendererBuild();
        while (!build.IsDone)
        {
            Raylib.BeginDrawing();
            build.Next();
            LoadingSky.Draw();
            Raylib.EndDrawing();
        }
        return new FrameRenderer(build.Take());
    }
}
