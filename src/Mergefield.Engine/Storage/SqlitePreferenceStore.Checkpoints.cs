using Microsoft.Data.Sqlite;

namespace Mergefield.Engine.Storage;

/// <summary>When the journal is emptied into the file: after this many commits, once writes pause for a moment.</summary>
/// <param name="Commits">Commits in the journal before it is worth emptying.</param>
/// <param name="MostCommits">Past this many it is emptied even while writes go on, so the journal stays small.</param>
/// <param name="QuietMilliseconds">How long no commit must have come before emptying it.</param>
internal sealed record CheckpointTiming(int Commits, int MostCommits, int QuietMilliseconds)
{
    public static readonly CheckpointTiming Default = new(256, 4096, 250);
}

public sealed partial class SqlitePreferenceStore
{
    // Every use of the connection holds this: the caller's commits and the worker's checkpoints never overlap.
    private readonly object _gate = new();
    private readonly CheckpointTiming _timing;
    private Thread? _checkpointer;
    private bool _stopping;
    private long _lastCommitAt;
    private bool _checkpointFailed;

    /// <summary>
    /// A commit only writes to the journal, which the OS holds at once; emptying the journal into the file syncs the
    /// disk twice or three times (milliseconds each), so a worker does it while the game's writes pause. A commit that
    /// comes during a checkpoint waits for it: the pause makes that rare.
    /// </summary>
    private void NoteCommitted()
    {
        _lastCommitAt = Environment.TickCount64;
        if (++_commitsSinceCheckpoint < _timing.Commits) return;
        if (_checkpointer is null)
        {
            _checkpointer = new Thread(CheckpointLoop) { IsBackground = true, Name = "profile checkpoints" };
            _checkpointer.Start();
        }
        else if (_commitsSinceCheckpoint == _timing.Commits) Monitor.Pulse(_gate);
    }

    private void CheckpointLoop()
    {
        lock (_gate)
        {
            while (!_stopping)
            {
                if (_commitsSinceCheckpoint < _timing.Commits)
                {
                    Monitor.Wait(_gate);
                    continue;
                }
                long quiet = Environment.TickCount64 - _lastCommitAt;
                if (quiet < _timing.QuietMilliseconds && _commitsSinceCheckpoint < _timing.MostCommits)
                {
                    Monitor.Wait(_gate, TimeSpan.FromMilliseconds(_timing.QuietMilliseconds - quiet));
                    continue;
                }
                Checkpoint();
            }
        }
    }

    private void Checkpoint()
    {
        if (_setInt is null)
        {
            _commitsSinceCheckpoint = 0; // no connection to write with; the next commits count again
            return;
        }
        try
        {
            RestartJournal();
            _checkpointFailed = false;
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or InvalidOperationException)
        {
            // Nothing is lost: the commits stay in the journal and are emptied at a later checkpoint.
            _commitsSinceCheckpoint = 0;
            if (!_checkpointFailed) _log.Warning($"profile: the journal of {Path} could not be emptied into it ({SqliteProblem.From(e)}); trying again later");
            _checkpointFailed = true;
        }
    }

    private void StopCheckpoints()
    {
        Thread? worker;
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
            worker = _checkpointer;
        }
        worker?.Join();
    }
}
