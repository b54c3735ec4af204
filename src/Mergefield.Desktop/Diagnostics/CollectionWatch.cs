namespace Mergefield.Desktop.Diagnostics;

/// <summary>
/// The garbage collections since the last look, by the oldest generation each collected, with what they paused the
/// program: from the runtime's own counts and its total pause time, which it keeps for every collection (reading
/// them allocates nothing). Several collections between two looks are each told with their pauses together, so the
/// longest pause is never read shorter than it was.
/// </summary>
internal sealed class CollectionWatch
{
    private readonly int[] _seen = new int[3];
    private TimeSpan _pausedSeen;

    public CollectionWatch()
    {
        for (int g = 0; g < 3; g++) _seen[g] = GC.CollectionCount(g);
        _pausedSeen = GC.GetTotalPauseDuration();
    }

    /// <summary>Tells <paramref name="stats"/> of the collections since the last look.</summary>
    public void TellSinceLastLook(FrameStats stats)
    {
        Span<int> now = stackalloc int[3];
        for (int g = 0; g < 3; g++) now[g] = GC.CollectionCount(g);
        var paused = GC.GetTotalPauseDuration();
        double pause = (paused - _pausedSeen).TotalSeconds;
        _pausedSeen = paused;
        // A collection of generation g also counts in every younger generation's count.
        for (int g = 0; g < 3; g++)
        {
            int older = g < 2 ? now[g + 1] - _seen[g + 1] : 0;
            for (int i = 0; i < now[g] - _seen[g] - older; i++) stats.Collected(g, pause);
        }
        for (int g = 0; g < 3; g++) _seen[g] = now[g];
    }
}
