using Mergefield.Desktop.Diagnostics;
using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Replays;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Hosting;
using Mergefield.Desktop.Startup;
using Raylib_cs;

namespace Mergefield.Desktop;

/// <summary>
/// The world steps of each drawn frame. A step that builds a scene and the first step of a scene (its objects' Start
/// and first routines: the world's very first step, and the level set up after the loading screen) take more than a
/// frame's time; those run on a worker while the window keeps drawing frames of its own (the last frame held, or the
/// loading sky before the first), so the window answers and no frame stalls. The steps and their order are the same
/// either way; a long step holds the world still instead of being followed by steps to catch up.
/// </summary>
internal sealed class FrameSteps(EngineHost host, InputSeam seam, BattleScript script, WindowHost window, FrameMeter? meter) : IDisposable
{
    private readonly HeldPicture _held = new();
    private readonly KeyPresses _keys = new();
    private int _step;

    /// <summary>The scene that was active when the last step began: a different one now has its first step to come.</summary>
    private Engine.Scenes.Scene? _settled;

    /// <summary>Runs one drawn frame's steps.</summary>
    public void Run(int steps)
    {
        for (; steps > 0 && !LongStepNext && !seam.PlaybackDone; steps--) Step();
        if (steps > 0 && !seam.PlaybackDone) RunOffThread(steps);
    }

    // A method of its own: the lambda's captured count would otherwise be allocated on every call of Run.
    private void RunOffThread(int steps)
    {
        var worker = StepsOffThread.Start(host.World, () =>
        {
            // A replay stops at its last recorded step.
            for (int i = 0; i < steps && !seam.PlaybackDone; i++) Step();
        });
        while (!worker.IsDone) HeldFrame();
        worker.Finish();
    }

    /// <summary>Call when a frame is drawn, before the buffers swap: if the next step is a long one, this frame is shown meanwhile.</summary>
    public void FrameDrawn()
    {
        if (LongStepNext) _held.Capture();
    }

    private bool LongStepNext => host.World.Scenes.ActivationDue || host.World.Scenes.ActiveScene != _settled;

    private void Step()
    {
        var scene = host.World.Scenes.ActiveScene;
        seam.BeforeStep(_step + 1);
        host.Step(DesktopApp.FixedStep);
        seam.AfterStep(++_step);
        script.AfterStep(_step);
        _settled = scene;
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
