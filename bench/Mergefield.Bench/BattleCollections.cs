using System.Diagnostics.Tracing;
using System.Globalization;
using Mergefield.Game.Board;

namespace Mergefield.Bench;

/// <summary>
/// What full-board battles leave to the collector: a throw-away battle first (as the window's warm-up plays one), then
/// battles in fresh worlds, each frame's allocated bytes counted on the battle's thread, and the collections during the
/// battles with their pauses, from the runtime's own GC events. The goal: the frames between the fight's moments
/// (<see cref="LevelControl.BattleMoments"/>) allocate nothing, no gen-1 or gen-2 collection, no pause over 1 ms. Run as: Mergefield.Bench battle-gc [battles].
/// </summary>
internal static class BattleCollections
{
    public const string Argument = "battle-gc";

    public static int Run(string[] args)
    {
        int battles = args.Length > 1 && int.TryParse(args[1], out int n) && n >= 1 ? n : 8;
        using var gc = new Collections();
        GameScenario.Fight(GameScenario.Start()); // the throw-away battle
        long frames = 0, allocatingFrames = 0, bytes = 0, mostInAFrame = 0, quietFrames = 0, allocatingQuiet = 0, quietBytes = 0;
        var collections = new int[3];
        for (int b = 0; b < battles; b++)
        {
            var host = GameScenario.Start();
            host.StepSeconds(10); // past the level's one-off calls of its first seconds (the daily check, the banner)
            var control = LevelControl.instance!;
            control.StartBattle();
            var before = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
            gc.Record(true);
            while (control.winstatus == winstatus.none)
            {
                int moments = control.BattleMoments;
                long at = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long made = GC.GetAllocatedBytesForCurrentThread() - at;
                if (control.BattleMoments == moments)
                {
                    quietFrames++;
                    quietBytes += made;
                    if (made > 0) allocatingQuiet++;
                }
                frames++;
                bytes += made;
                if (made > 0) allocatingFrames++;
                mostInAFrame = Math.Max(mostInAFrame, made);
            }
            gc.Record(false);
            for (int g = 0; g < 3; g++) collections[g] += GC.CollectionCount(g) - before[g];
        }
        // The runtime hands its events over a moment late.
        Thread.Sleep(2000);
        string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
        Console.WriteLine($"{battles} battles after a throw-away one, {frames} frames: {allocatingFrames} frames allocated, " +
                          $"{bytes} B in all, at most {mostInAFrame} B in a frame");
        Console.WriteLine($"frames between the fight's moments: {quietFrames}, {allocatingQuiet} of them allocated, {quietBytes} B");
        Console.WriteLine($"collections while a battle ran (the whole process): gen0 {collections[0]} gen1 {collections[1]} gen2 {collections[2]}");
        var (count, longest) = gc.Pauses();
        Console.WriteLine($"GC events while a battle ran: {count} collections, longest pause {F(longest)} ms");
        return 0;
    }

    /// <summary>Listens to the runtime's GC events: each collection's pause, from the suspension to the restart.</summary>
    private sealed class Collections : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;
        private readonly List<double> _pauses = [];
        private DateTime _suspended;
        // Recording windows, in the events' own clock: an event is counted when it falls inside one.
        private readonly List<(DateTime From, DateTime To)> _windows = [];

        public void Record(bool on)
        {
            lock (_windows)
            {
                if (on) _windows.Add((DateTime.UtcNow, DateTime.MaxValue));
                else _windows[^1] = (_windows[^1].From, DateTime.UtcNow);
            }
        }

        public (int Count, double LongestMs) Pauses()
        {
            lock (_pauses) return (_pauses.Count, _pauses.Count > 0 ? _pauses.Max() : 0);
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Informational, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null) return;
            if (e.EventName.StartsWith("GCSuspendEEBegin", StringComparison.Ordinal)) _suspended = e.TimeStamp.ToUniversalTime();
            else if (e.EventName.StartsWith("GCRestartEEEnd", StringComparison.Ordinal) && _suspended != default)
            {
                var at = _suspended;
                _suspended = default;
                if (!InWindow(at)) return;
                lock (_pauses) _pauses.Add((e.TimeStamp.ToUniversalTime() - at).TotalMilliseconds);
            }
        }

        private bool InWindow(DateTime t)
        {
            lock (_windows)
                foreach (var (from, to) in _windows)
                    if (t >= from && t <= to) return true;
            return false;
        }
    }
}
