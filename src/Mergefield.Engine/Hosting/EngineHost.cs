namespace Mergefield.Engine.Hosting;

/// <summary>Owns one world and advances it a frame at a time. The window and the tests share this host.</summary>
public class EngineHost
{
    public EngineHost(WorldOptions options)
    {
        World = new World(options);
    }

    public World World { get; }

    /// <summary>
    /// One frame, in this order:
    /// 1. clocks advance; 2. work posted to the main thread runs, then due service completions; input is sampled and presses delivered;
    /// 3. scene loads progress and an allowed activation swaps scenes; 4. Start, then Update;
    /// 5. routines resume; 6. tweens and delayed calls advance; 7. physics contacts and trigger entries;
    /// 8. LateUpdate; 9. destroyed objects are removed. Drawing, in the window, follows.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        var w = World;
        w.Time.Advance(deltaSeconds);
        w.MainThread.Drain(w);
        w.Services.Tick(w);
        w.Input.Sample();
        w.Ui.DeliverPointer();
        w.Physics.DeliverPresses();
        w.Scenes.Process(w.Time.UnscaledDeltaTime);
        w.Lifecycle.RunStart();
        w.Lifecycle.RunUpdate();
        w.Routines.Tick();
        w.Tweens.Tick();
        w.Physics.Step();
        w.Lifecycle.RunLateUpdate();
        w.Lifecycle.FlushDestroyed();
        w.Audio.EndFrame();
    }
}
