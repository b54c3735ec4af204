using System.Diagnostics;
using Mergefield.Desktop.Rendering;

namespace Mergefield.Desktop.Diagnostics;

/// <summary>
/// Measures the window's frames for <see cref="FrameStats"/>: work from the top of the loop until GL has finished
/// the frame, and the whole time from one frame to the next (which includes waiting for the frame rate).
/// </summary>
internal sealed class FrameMeter
{
    private readonly FrameStats _stats;
    private long _frameStart, _workEnd;
    private long _allocatedAtStart, _allocated;
    private long _drawCalls, _triangles;
    private bool _first = true;
    private readonly CollectionWatch _collections = new();

    public FrameMeter(FrameStats stats)
    {
        _stats = stats;
        GlDrawCounter.Install();
        _frameStart = Stopwatch.GetTimestamp();
    }

    public void BeginWork()
    {
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        GlDrawCounter.Reset();
    }

    /// <summary>Call after the frame is drawn, before the buffers swap.</summary>
    public void EndWork()
    {
        GlDrawCounter.Finish();
        _workEnd = Stopwatch.GetTimestamp();
        _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        _drawCalls = GlDrawCounter.IsInstalled ? GlDrawCounter.DrawCalls : -1;
        _triangles = GlDrawCounter.IsInstalled ? GlDrawCounter.TrianglesDrawn : -1;
    }

    /// <summary>Call after the swap: the frame is over.</summary>
    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        double frame = Stopwatch.GetElapsedTime(_frameStart, now).TotalSeconds;
        double busy = Stopwatch.GetElapsedTime(_frameStart, _workEnd).TotalSeconds;
        _frameStart = now;
        if (_first)
        {
            _first = false;
            using var self = Process.GetCurrentProcess();
            _stats.FirstFrame((DateTime.Now - self.StartTime).TotalSeconds);
        }
        _collections.TellSinceLastLook(_stats);
        _stats.Add(frame, busy, _drawCalls, _triangles, _allocated);
    }

    /// <summary>Call when the loop ends.</summary>
    public void Finish() => _stats.Finish();
}
