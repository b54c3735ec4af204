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
    private readonly int[] _collectionsSeen = new int[3];

    public FrameMeter(FrameStats stats)
    {
        _stats = stats;
        GlDrawCounter.Install();
        _frameStart = Stopwatch.GetTimestamp();
        for (int g = 0; g < 3; g++) _collectionsSeen[g] = GC.CollectionCount(g);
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
        CountCollections();
        _stats.Add(frame, busy, _drawCalls, _triangles, _allocated);
    }

    /// <summary>
    /// Tells the stats of the collections since the last frame. The runtime keeps the pauses of its latest collection
    /// only, so when several ran in one frame the others are counted with that one's pause; reading it allocates, so
    /// it is read only in a frame that saw a collection.
    /// </summary>
    private void CountCollections()
    {
        int total = 0;
        Span<int> now = stackalloc int[3];
        for (int g = 0; g < 3; g++) now[g] = GC.CollectionCount(g);
        for (int g = 0; g < 3; g++) total += now[g] - _collectionsSeen[g];
        if (total == 0) return;
        var latest = GC.GetGCMemoryInfo(GCKind.Any);
        double pause = 0;
        foreach (var p in latest.PauseDurations) pause += p.TotalSeconds;
        // A collection of generation g also counts in every younger generation's count.
        for (int g = 0; g < 3; g++)
        {
            int older = g < 2 ? now[g + 1] - _collectionsSeen[g + 1] : 0;
            for (int i = 0; i < now[g] - _collectionsSeen[g] - older; i++) _stats.Collected(g, pause);
        }
        for (int g = 0; g < 3; g++) _collectionsSeen[g] = now[g];
    }

    /// <summary>Call when the loop ends.</summary>
    public void Finish() => _stats.Finish();
}
