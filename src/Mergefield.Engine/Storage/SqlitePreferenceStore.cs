using Mergefield.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Mergefield.Engine.Storage;

/// <summary>
/// The player's store on disk: one SQLite table, reads served from a cache loaded at open. A write outside a
/// transaction commits before the call returns; the writes of a transaction commit together when it ends.
/// </summary>
/// <remarks>
/// WAL with synchronous=NORMAL: a commit is in the WAL file (the OS has the bytes) before the call returns, so it
/// survives the process being killed at any point; only a power cut can lose the last commits, and the file stays
/// consistent even then. FULL would add an fsync to every coin earned in a battle, on the main thread. The syncs of
/// emptying the journal run on a worker (see <see cref="NoteCommitted"/>).
/// A save that fails keeps the changed keys pending until <see cref="RetrySaving"/> succeeds; nothing here throws at
/// the game. The store is used from one thread at a time.
/// </remarks>
public sealed partial class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private const long KindInt = 0;
    private const long KindText = 1;
    internal const string CannotOpen = "profile cannot be opened";

    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private readonly List<string> _pending = new();
    private readonly HashSet<string> _pendingSet = new(StringComparer.Ordinal);
    private readonly List<(string Key, string Reason, string FoundAt)> _originals = new();
    private readonly StoreTransaction _transaction;
    private readonly Log _log;
    private readonly Func<DateTime> _clock;
    private SqliteConnection? _connection;
    private SqliteCommand? _setInt, _setText, _delete;
    private SqliteParameter? _intKey, _intValue, _textKey, _textValue, _deleteKey;
    private SqliteProblem? _saveProblem;
    private int _commitsSinceCheckpoint;

    public SqlitePreferenceStore(string path, Log log, bool syncEveryCommit = false, Func<DateTime>? clock = null)
        : this(path, log, CheckpointTiming.Default, syncEveryCommit, clock)
    {
    }

    internal SqlitePreferenceStore(string path, Log log, CheckpointTiming timing, bool syncEveryCommit = false, Func<DateTime>? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _clock = clock ?? (() => DateTime.Now);
        _timing = timing;
        _transaction = new StoreTransaction(Commit);
        SyncEveryCommit = syncEveryCommit;
        Open();
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>True when commits are also flushed to the disk (synchronous=FULL), surviving power loss.</summary>
    public bool SyncEveryCommit { get; }

    /// <summary>Where a damaged file was moved at open, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Where a journal that belonged to another file was kept at open, or null.</summary>
    public string? ForeignJournalKeptAt { get; private set; }

    /// <summary>False when the profile's values could not be read; such a session never writes to the file.</summary>
    public bool ValuesLoaded { get; private set; }

    /// <summary>True while every write so far is on disk.</summary>
    public bool IsPersistent => _connection != null && _saveProblem is null;

    public string? SaveProblem => _saveProblem?.Reason;

    public int Count => _cache.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        _cache.TryGetValue(key, out var e) && e.Kind == KindInt ? e.Int : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _cache.TryGetValue(key, out var e) && e.Kind != KindInt ? TextOf(e) : defaultValue;

    public bool HasKey(string key) => _cache.ContainsKey(key);

    /// <summary>Every value, in key order.</summary>
    public IReadOnlyList<PreferenceEntry> Entries() =>
        _cache.Keys.Order(StringComparer.Ordinal).Select(k => PreferenceEntry.Read(this, k)).ToList();

    public PreferenceKind KindOf(string key) =>
        !_cache.TryGetValue(key, out var e) ? PreferenceKind.None : e.Kind == KindInt ? PreferenceKind.Int : PreferenceKind.Text;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Rewriting the value already stored changes nothing on disk; skip the commit.
        if (_cache.TryGetValue(key, out var old) && old.Kind == KindInt && old.Int == value) return;
        _cache[key] = new Entry(KindInt, value, null);
        Changed(key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_cache.TryGetValue(key, out var old) && IsText(old, value)) return;
        _cache[key] = new Entry(KindText, 0, value);
        Changed(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_cache.Remove(key)) return;
        Changed(key);
    }

    public void KeepOriginal(string key, string reason)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(reason);
        _originals.Add((key, reason, _clock().ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)));
        if (!_transaction.IsOpen && _saveProblem is null) Commit();
    }

    public IDisposable BeginTransaction() => _transaction.Begin();

    public bool RetrySaving()
    {
        if (_pending.Count == 0 && _originals.Count == 0 && _saveProblem is null) return true;
        if (!ValuesLoaded) return false; // writing now would replace progress this session never saw
        lock (_gate)
        {
            if (_setInt == null && !Reconnect()) return false;
        }
        Commit();
        return _saveProblem is null;
    }

    public void Dispose()
    {
        StopCheckpoints();
        if ((_pending.Count > 0 || _originals.Count > 0) && _saveProblem is null) Commit();
        lock (_gate) CloseConnection();
    }

    private void Changed(string key)
    {
        if (_pendingSet.Add(key)) _pending.Add(key);
        // While saving fails, the writes wait for the next retry instead of stalling every action on the disk.
        if (!_transaction.IsOpen && _saveProblem is null) Commit();
    }

    /// <summary>Writes every pending key in the order first written, in one transaction; on failure nothing of it is on disk.</summary>
    private void Commit()
    {
        if (_pending.Count == 0 && _originals.Count == 0) return;
        lock (_gate) CommitPending();
    }

    /// <summary>
    /// One transaction that also rewrites the file's id on page 1, so that a journal this commit may start carries it
    /// (see <see cref="JournalOwnership"/>). The write lock is asked for once: a lock held by another program fails the
    /// commit at once and the changes wait for the next retry, so no frame waits on it.
    /// </summary>
    private void CommitPending()
    {
        if (_setInt == null)
        {
            _saveProblem ??= new SqliteProblem(false, CannotOpen, "no connection");
            return;
        }
        var db = _connection!.Handle!;
        bool open = false;
        try
        {
            Run(db, _begin!);
            open = true;
            Run(db, _stampId!);
            // The row as it still is in the file: the writes below may replace it.
            foreach (var (key, reason, foundAt) in _originals) KeepRow(key, reason, foundAt);
            foreach (var key in _pending)
            {
                if (_cache.TryGetValue(key, out var e) && e.Kind == KindNumber) WriteNumberRow(db, key, e.Number);
                else WriteRow(key);
            }
            Run(db, _commit!);
            open = false;
            Committed();
        }
        catch (SqliteException e)
        {
            // A failed commit may have ended the transaction itself; the rollback's own failure changes nothing.
            if (open) RunQuietly(_rollback!);
            SaveFailed(e);
        }
    }

    private void Committed()
    {
        _originals.Clear();
        _pending.Clear();
        _pendingSet.Clear();
        if (_saveProblem is not null)
        {
            _saveProblem = null;
            _log.Info($"profile: saving to {Path} works again; everything is saved");
        }
        NoteCommitted();
    }

    /// <summary>Nothing of the commit is on disk: the changes stay pending, and a new reason is logged once.</summary>
    private void SaveFailed(SqliteException e)
    {
        var problem = SqliteProblem.From(e);
        if (_saveProblem is null || _saveProblem.Reason != problem.Reason)
            _log.Error($"profile: progress cannot be saved to {Path}: {problem}; {_pending.Count} change(s) kept until saving works again");
        _saveProblem = problem;
    }

    private void WriteRow(string key)
    {
        if (!_cache.TryGetValue(key, out var e))
        {
            _deleteKey!.Value = key;
            _delete!.ExecuteNonQuery();
        }
        else if (e.Kind == KindInt)
        {
            _intKey!.Value = key;
            _intValue!.Value = e.Int;
            _setInt!.ExecuteNonQuery();
        }
        else
        {
            _textKey!.Value = key;
            _textValue!.Value = TextOf(e);
            _setText!.ExecuteNonQuery();
        }
    }

    private readonly record struct Entry(long Kind, int Int, string? Text, long Number = 0);
}
