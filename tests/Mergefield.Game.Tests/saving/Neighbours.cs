using Microsoft.Data.Sqlite;

namespace Mergefield.Game.Tests.Saving;

/// <summary>
/// Other programs beside the game on its profile, coming and going at random: a reader that holds a snapshot for a
/// moment (which keeps a checkpoint from emptying the journal), and a locker that holds the write lock for a while
/// (which makes the game's saves wait). Neither writes anything.
/// </summary>
internal sealed class Neighbours : IAsyncDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _loops;

    public Neighbours(string db, int seed)
    {
        _loops =
        [
            Task.Run(() => Loop(db, new Random(seed), hold: (5, 400), away: (10, 600), read: true)),
            Task.Run(() => Loop(db, new Random(seed + 1), hold: (50, 1500), away: (200, 3000), read: false)),
        ];
    }

    /// <summary>How many times each held the profile.</summary>
    public int Reads { get; private set; }
    public int Locks { get; private set; }

    private async Task Loop(string db, Random random, (int, int) hold, (int, int) away, bool read)
    {
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(random.Next(away.Item1, away.Item2), token);
                var mode = read ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite;
                using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = mode, Pooling = false, DefaultTimeout = 1 }.ToString());
                c.Open();
                using var tx = c.BeginTransaction(deferred: read);
                using (var cmd = c.CreateCommand())
                {
                    cmd.Transaction = tx;
                    cmd.CommandText = "SELECT count(*) FROM prefs";
                    cmd.ExecuteScalar();
                }
                if (read) Reads++;
                else Locks++;
                await Task.Delay(random.Next(hold.Item1, hold.Item2), token);
                tx.Rollback();
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (SqliteException)
            {
                // Busy, or caught between a kill and the restart: try again later.
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        await Task.WhenAll(_loops);
        _stop.Dispose();
    }
}
