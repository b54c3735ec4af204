using System.Globalization;
using Mergefield.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Mergefield.Engine.Storage;

/// <summary>
/// The player's store on disk: one SQLite table, every write its own committed transaction before the call returns,
/// reads served from a cache loaded at open and kept in step with every write.
/// </summary>
/// <remarks>
/// WAL with synchronous=NORMAL: a commit is in the WAL file (the OS has the bytes) before the call returns, so it
/// survives the process being killed at any point; only a power cut can lose the last commits, and the file stays
/// consistent even then. FULL would add an fsync to every coin earned in a battle, on the main thread.
/// A damaged file is moved aside and a fresh profile starts; nothing here throws at the game.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private const int SchemaVersion = 1;
    private const long KindInt = 0;
    private const long KindText = 1;

    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Func<DateTime> _clock;
    private SqliteConnection? _connection;
    private SqliteCommand? _setInt;
    private SqliteCommand? _setText;
    private SqliteCommand? _delete;
    private SqliteParameter? _intKey, _intValue, _textKey, _textValue, _deleteKey;
    private bool _writesFailing;

    public SqlitePreferenceStore(string path, Log log, bool syncEveryCommit = false, Func<DateTime>? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _clock = clock ?? (() => DateTime.Now);
        SyncEveryCommit = syncEveryCommit;
        Open();
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>True when commits are also flushed to the disk (synchronous=FULL), surviving power loss.</summary>
    public bool SyncEveryCommit { get; }

    /// <summary>Where a damaged file was moved at open, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>False when no file could be opened at all; values then live only for this session.</summary>
    public bool IsPersistent => _connection != null;

    public int Count => _cache.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        _cache.TryGetValue(key, out var e) && e.Kind == KindInt ? e.Int : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _cache.TryGetValue(key, out var e) && e.Kind == KindText ? e.Text! : defaultValue;

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Rewriting the value already stored changes nothing on disk; skip the commit.
        if (_cache.TryGetValue(key, out var old) && old.Kind == KindInt && old.Int == value && !_writesFailing) return;
        _cache[key] = new Entry(KindInt, value, null);
        if (_setInt == null) return;
        _intKey!.Value = key;
        _intValue!.Value = value;
        Execute(_setInt, key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_cache.TryGetValue(key, out var old) && old.Kind == KindText && string.Equals(old.Text, value, StringComparison.Ordinal) && !_writesFailing) return;
        _cache[key] = new Entry(KindText, 0, value);
        if (_setText == null) return;
        _textKey!.Value = key;
        _textValue!.Value = value;
        Execute(_setText, key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_cache.Remove(key) || _delete == null) return;
        _deleteKey!.Value = key;
        Execute(_delete, key);
    }

    public void Dispose()
    {
        CloseConnection();
    }

    // A failed write (disk full, file gone) keeps the game going on the cached value; it is said once, not per write.
    private void Execute(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
            if (_writesFailing)
            {
                _writesFailing = false;
                _log.Info($"profile: writes to {Path} work again");
            }
        }
        catch (SqliteException e)
        {
            if (_writesFailing) return;
            _writesFailing = true;
            _log.Error($"profile: could not save \"{key}\" to {Path} ({e.Message}); later failures are not logged until a write succeeds");
        }
    }

    private void Open()
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"profile: cannot create the folder for {Path} ({e.Message}); progress will not be saved this session");
            return;
        }

        string? damage = TryOpen();
        if (damage == null) return;

        CloseConnection();
        _cache.Clear();
        string aside;
        try
        {
            aside = MoveAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"profile: {Path} is unusable ({damage}) and could not be moved aside ({e.Message}); progress will not be saved this session");
            return;
        }

        string? again = TryOpen();
        if (again != null)
        {
            CloseConnection();
            _cache.Clear();
            _log.Error($"profile: {Path} was unusable ({damage}); moved it to {aside}, but a fresh profile could not be created ({again}); progress will not be saved this session");
            return;
        }
        MovedAsidePath = aside;
        _log.Error($"profile: {Path} was unusable ({damage}); moved it to {aside} and started a fresh profile");
    }

    /// <summary>Opens, checks and loads the file; returns what is wrong with it, or null when it is ready.</summary>
    private string? TryOpen()
    {
        try
        {
            // Checked before SQLite sees the file: SQLite would quietly drop a journal beside a file it cannot read.
            string? header = CheckHeader();
            if (header != null) return header;

            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // Pooling would keep the file open after Dispose, which stops a damaged file being moved aside.
                Pooling = false,
            };
            _connection = new SqliteConnection(builder.ToString());
            _connection.Open();

            string? integrity = Scalar("PRAGMA quick_check") as string;
            if (!string.Equals(integrity, "ok", StringComparison.Ordinal)) return "integrity check failed";

            string? schemaProblem = EnsureSchema();
            if (schemaProblem != null) return schemaProblem;

            Exec("PRAGMA journal_mode=WAL");
            Exec(SyncEveryCommit ? "PRAGMA synchronous=FULL" : "PRAGMA synchronous=NORMAL");

            string? loadProblem = LoadCache();
            if (loadProblem != null) return loadProblem;

            PrepareCommands();
            return null;
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is InvalidCastException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private string? CheckHeader()
    {
        if (!File.Exists(Path)) return null;
        using var f = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (f.Length == 0) return null;
        Span<byte> head = stackalloc byte[16];
        if (f.Length < head.Length || f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return "file is too short to be a database";
        return head.SequenceEqual("SQLite format 3\0"u8) ? null : "file is not a database";
    }

    private string? EnsureSchema()
    {
        long version = Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        long tables = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master WHERE type='table'"), CultureInfo.InvariantCulture);
        if (version == 0 && tables == 0)
        {
            Exec("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID");
            Exec($"PRAGMA user_version={SchemaVersion}");
            return null;
        }
        if (version != SchemaVersion) return $"unknown schema version {version}";

        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
        var columns = new List<string>();
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (columns.Count != 4 || columns[0] != "key" || columns[1] != "kind" || columns[2] != "int_value" || columns[3] != "text_value")
            return "the prefs table is missing or has the wrong columns";
        return null;
    }

    private string? LoadCache()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, int_value, text_value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0)) return "a row has no key";
            string key = r.GetString(0);
            long kind = r.IsDBNull(1) ? -1 : r.GetInt64(1);
            if (kind == KindInt && !r.IsDBNull(2))
            {
                long v = r.GetInt64(2);
                if (v < int.MinValue || v > int.MaxValue) return $"value of \"{key}\" is out of range";
                _cache[key] = new Entry(KindInt, (int)v, null);
            }
            else if (kind == KindText && !r.IsDBNull(3))
            {
                _cache[key] = new Entry(KindText, 0, r.GetString(3));
            }
            else
            {
                return $"row \"{key}\" has no value of its kind";
            }
        }
        return null;
    }

    private void PrepareCommands()
    {
        var c = _connection!;
        _setInt = c.CreateCommand();
        _setInt.CommandText = "INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($k, 0, $v, NULL) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = 0, int_value = excluded.int_value, text_value = NULL";
        _intKey = _setInt.Parameters.Add("$k", SqliteType.Text);
        _intValue = _setInt.Parameters.Add("$v", SqliteType.Integer);

        _setText = c.CreateCommand();
        _setText.CommandText = "INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($k, 1, NULL, $v) " +
                               "ON CONFLICT(key) DO UPDATE SET kind = 1, int_value = NULL, text_value = excluded.text_value";
        _textKey = _setText.Parameters.Add("$k", SqliteType.Text);
        _textValue = _setText.Parameters.Add("$v", SqliteType.Text);

        _delete = c.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        _deleteKey = _delete.Parameters.Add("$k", SqliteType.Text);

        // Give the parameters a value of their type so Prepare can bind them, then compile each statement once.
        _intKey.Value = _textKey.Value = _deleteKey.Value = "";
        _intValue.Value = 0;
        _textValue.Value = "";
        _setInt.Prepare();
        _setText.Prepare();
        _delete.Prepare();
    }

    private string MoveAside()
    {
        string stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{Path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{Path}.corrupt-{stamp}-{n}";

        if (File.Exists(Path)) File.Move(Path, target);
        // The journal files keep their suffixes so the moved set can still be opened together.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(Path + suffix)) File.Move(Path + suffix, target + suffix);
        }
        return target;
    }

    private object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void Exec(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void CloseConnection()
    {
        _setInt?.Dispose();
        _setText?.Dispose();
        _delete?.Dispose();
        _setInt = _setText = _delete = null;
        _connection?.Dispose();
        _connection = null;
    }

    private readonly record struct Entry(long Kind, int Int, string? Text);
}
