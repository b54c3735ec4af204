using Mergefield.Desktop.Diagnostics;
using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Hosting;
using Raylib_cs;

namespace Mergefield.Desktop;

/// <summary>
/// The world steps of each drawn frame. The world's first step (every behaviour's Start) and a step that builds a
/// scene take several frames' time; those run on a worker while the window keeps drawing frames of its own (the
/// frame before, held, or the loading sky), so the window answers and no frame stalls. The steps and their order
/// are the same either way; a long step holds the world still instead of being followed by steps to catch up.
/// </summary>
internal sealed class FrameSteps(EngineHost host, BattleScript script, WindowHost window, FrameMeter? meter) : IDisposable
{
    private readonly HeldPicture _held = new();
    private readonly KeyPresses _keys = new();
    private int _step;

    /// <summary>Runs one drawn frame's steps.</summary>
    public void Run(int steps)
    {
        for (; steps > 0 && !LongStepNext; steps--) Step();
        if (steps == 0) return;
        int rest = steps;
        var worker = StepsOffThread.Start(host.World, () =>
        {
            for (int i = 0; i < rest; i++) Step();
        });
        while (!worker.IsDone) HeldFrame();
        worker.Finish();
        _held.Release();
    }

    /// <summary>Call when a frame is drawn, before the buffers swap: if the next step builds a scene, this frame is shown meanwhile.</summary>
    public void FrameDrawn()
    {
        if (host.World.Scenes.ActivationDue) _held.Capture();
    }

    private bool LongStepNext => _step == 0 || host.World.Scenes.ActivationDue;

    private void Step()
    {
        host.Step(DesktopApp.FixedStep);
        script.AfterStep(++_step);
    }

    /// <summary>A frame of the window's own while the world is away: only the fullscreen keys are heard.</summary>
    private void HeldFrame()
    {
        Raylib.BeginDrawing();
        if (_held.IsHeld) _held.Draw();
        else LoadingSky.Draw();
        meter?.EndWork();
        Raylib.EndDrawing();
        meter?.EndFrame();
        meter?.BeginWork();
        _keys.Take();
        window.Poll(_keys);
    }

    public void Dispose() => _held.Dispose();
}
