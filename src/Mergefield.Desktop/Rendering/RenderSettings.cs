namespace Mergefield.Desktop.Rendering;

/// <summary>
/// How much work the world's drawing does. The game draws with <see cref="Light"/>; <see cref="Reference"/> is how
/// it drew before (every shape at full detail in a call of its own, every caster into the shadow map, 4x
/// multisampling in place of the smoothing pass), kept so the benchmark can measure both in one run.
/// </summary>
internal sealed record RenderSettings
{
    /// <summary>Round shapes get the number of slices their size on screen (or in the shadow map) needs.</summary>
    public bool SizedDetail { get; init; } = true;

    /// <summary>Shapes with the same mesh go to the GPU in one instanced draw call.</summary>
    public bool Batching { get; init; } = true;

    /// <summary>Shapes outside the view, and casters too small or too far out to leave a shadow, are not drawn.</summary>
    public bool SkipUnseen { get; init; } = true;

    /// <summary>The world is drawn into a picture whose edges a pass smooths on its way to the window (<see cref="EdgeSmoothing"/>).</summary>
    public bool SmoothEdges { get; init; } = true;

    /// <summary>
    /// The most pixels the smoothed world's picture holds; a larger window shows it scaled up (the interface stays at
    /// the window's resolution). Each pixel of the world is lit and shadowed on the CPU with a software GL.
    /// </summary>
    public int WorldPixels { get; init; } = 700_000;

    /// <summary>The window asks for 4x multisampling (decided when the window is made).</summary>
    public bool Multisampling { get; init; }

    public static RenderSettings Light { get; } = new();

    public static RenderSettings Reference { get; } = new() { SizedDetail = false, Batching = false, SkipUnseen = false, SmoothEdges = false, WorldPixels = int.MaxValue, Multisampling = true };
}
