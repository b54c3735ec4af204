using Mergefield.Engine.Input;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;
using Mergefield.Engine.Storage;

namespace Mergefield.Engine.Hosting;

/// <summary>The real host with its platform seams replaced: fixed steps, scripted pointer, memory store, recording services.</summary>
public sealed class HeadlessHost : EngineHost
{
    public const float FrameSeconds = 1f / 60f;

    /// <param name="services">Builds the world's services instead of the recording fakes (e.g. with other ad settings).</param>
    public HeadlessHost(int seed = 1, IPreferenceStore? prefs = null, DeviceInfo? device = null, int width = 540, int height = 960,
        Func<World, ServiceSet>? services = null)
        : base(new WorldOptions
        {
            Seed = seed,
            Prefs = prefs ?? new MemoryPreferenceStore(),
            PointerSource = new ScriptedPointer(),
            Device = device,
            ScreenWidth = width,
            ScreenHeight = height,
            RethrowExceptions = true,
            ServicesFactory = services,
        })
    {
    }

    public ScriptedPointer Pointer => (ScriptedPointer)World.Input.Source;

    public void Step() => Step(FrameSeconds);

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step(FrameSeconds);
    }

    /// <summary>Steps whole frames until at least the given seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        StepFrames(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; fails after the frame limit so a broken test cannot hang.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step(FrameSeconds);
        }
        if (!condition()) throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }
}
