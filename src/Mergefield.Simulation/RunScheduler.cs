using System.Diagnostics;

namespace Mergefield.Simulation;

/// <summary>
/// Plays runs on a fixed number of job threads, a level at a time. While many runs are left, a job keeps one run and
/// plays it level after level. Once fewer than two jobs' worth of runs are left, every one of them is opened and the
/// jobs share them, the run that has had the least time so far going next: so the last runs do not go in a short
/// wave of their own that leaves cores idle (20 runs on 15 jobs take about 20/15 of one run's time, not twice it).
/// Whichever job plays a level, the results are the same: a run is a world of its own, bound to the job's thread for
/// that level only.
/// </summary>
internal sealed class RunScheduler
{
    /// <summary>Job threads get a large stack: a level build goes deep.</summary>
    private const int JobStackBytes = 16 * 1024 * 1024;

    private sealed class OpenRun(int run, PlayerRun player)
    {
        public readonly int Run = run;
        public readonly PlayerRun Player = player;
        public double Seconds;
        public bool Busy;
    }

    private readonly int _runs, _jobs;
    private readonly Func<int, PlayerRun> _open;
    private readonly Action<int, PlayerRun> _finished;
    private readonly object _gate = new();
    private readonly List<OpenRun> _openRuns = new();
    private int _nextRun;

    private RunScheduler(int runs, int jobs, Func<int, PlayerRun> open, Action<int, PlayerRun> finished)
    {
        _runs = runs;
        _jobs = Math.Max(1, Math.Min(jobs, runs));
        _open = open;
        _finished = finished;
    }

    /// <summary>Plays runs 0..runs-1 to their end on <paramref name="jobs"/> threads and returns when all have ended.</summary>
    /// <param name="open">Makes the player of a run (called under the scheduler's lock: keep it cheap).</param>
    /// <param name="finished">Told of each run as it ends, on the job that played its last level, in no set order.</param>
    /// <param name="whileRunning">Called on the calling thread while the jobs play (progress); the jobs are joined after it returns.</param>
    public static void Play(int runs, int jobs, Func<int, PlayerRun> open, Action<int, PlayerRun> finished, Action? whileRunning = null)
    {
        if (runs <= 0) return;
        var scheduler = new RunScheduler(runs, jobs, open, finished);
        var threads = new List<Thread>();
        for (int j = 0; j < scheduler._jobs; j++)
        {
            var t = new Thread(scheduler.Job, JobStackBytes) { IsBackground = true, Name = "simulation job " + j };
            threads.Add(t);
            t.Start();
        }
        whileRunning?.Invoke();
        foreach (var t in threads) t.Join();
    }

    private void Job()
    {
        var clock = new Stopwatch();
        while (Take() is { } open)
        {
            clock.Restart();
            bool more = open.Player.PlayNextLevel();
            Return(open, more, clock.Elapsed.TotalSeconds);
        }
    }

    /// <summary>The next run to play a level of, or null when every run left is being played by another job.</summary>
    private OpenRun? Take()
    {
        lock (_gate)
        {
            int unstarted = _runs - _nextRun;
            if (unstarted > 0 && (_openRuns.Count < _jobs || unstarted + _openRuns.Count < 2 * _jobs))
            {
                var started = new OpenRun(_nextRun, _open(_nextRun)) { Busy = true };
                _nextRun++;
                _openRuns.Add(started);
                return started;
            }
            OpenRun? least = null;
            foreach (var o in _openRuns)
                if (!o.Busy && (least is null || o.Seconds < least.Seconds)) least = o;
            if (least is not null) least.Busy = true;
            return least;
        }
    }

    private void Return(OpenRun open, bool more, double seconds)
    {
        lock (_gate)
        {
            open.Seconds += seconds;
            open.Busy = false;
            if (!more) _openRuns.Remove(open);
        }
        if (!more) _finished(open.Run, open.Player);
    }
}
