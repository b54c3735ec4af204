using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Mergefield.Engine.Storage;

public sealed partial class SqlitePreferenceStore
{
    private const int SchemaVersion = 1;
    private const int OpenTimeoutSeconds = 3;
    private const int WriteTimeoutSeconds = 1;

    private bool _opening;

    private void Open()
    {
        _opening = true;
        try
        {
            OpenProfile();
        }
        finally
        {
            _opening = false;
        }
    }

    private void OpenProfile()
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unavailable(new SqliteProblem(false, "folder cannot be created", e.Message));
            return;
        }

        if (!AllRegularFiles()) return;
        if (!KeepForeignJournalAside()) return;

        var problem = TryOpen(readOnly: false);
        if (problem == null) return;
        if (!problem.IsDamage)
        {
            // A healthy file we cannot write: show its values, save nothing, and keep trying.
            var readProblem = TryOpen(readOnly: true);
            // In a read-only folder SQLite cannot make the shared-memory file a WAL reader needs; with no journal
            // beside the file, reading it as an unchanging file gives the same values.
            if (readProblem is { IsDamage: false } && !File.Exists(Path + "-wal"))
            {
                readProblem = TryOpen(readOnly: true, immutable: true);
                if (readProblem == null && problem.Reason == CannotOpen)
                    problem = problem with { Reason = "folder is read-only" };
            }
            if (readProblem == null)
            {
                _saveProblem = problem;
                _log.Error($"profile: progress cannot be saved to {Path}: {problem}; its values are shown and saving is retried");
                return;
            }
            Unavailable(problem);
            return;
        }

        CloseConnection();
        _cache.Clear();
        string aside;
        try
        {
            aside = MoveAside("corrupt");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unavailable(new SqliteProblem(false, "damaged profile cannot be moved", $"the profile is damaged ({problem.Detail}) and could not be moved aside: {e.Message}"));
            return;
        }
        MovedAsidePath = aside;

        var again = TryOpen(readOnly: false);
        if (again != null)
        {
            Unavailable(new SqliteProblem(false, "new profile cannot be created", $"the damaged profile was moved to {aside}, but a fresh one could not be created: {again}"));
            return;
        }
        _log.Error($"profile: {Path} was damaged ({problem.Detail}); moved it to {aside} and started a fresh profile");
    }

    /// <summary>Nothing could be read: the session plays on defaults and never writes, so the real file stays as it is.</summary>
    private void Unavailable(SqliteProblem problem)
    {
        CloseConnection();
        _cache.Clear();
        ValuesLoaded = false;
        _saveProblem = problem;
        _log.Error($"profile: cannot use {Path}: {problem}; this session starts from a fresh profile and saves nothing");
    }

    /// <summary>Refuses a profile, journal or shared-memory path that holds anything but a regular file: opening a named pipe hangs.</summary>
    private bool AllRegularFiles()
    {
        foreach (var path in new[] { Path, Path + "-wal", Path + "-shm" })
        {
            string? what = FileKind.NotRegular(path);
            if (what is null) continue;
            Unavailable(new SqliteProblem(false, "profile is not a file", $"{path} is {what}, not a regular file; move it away to save progress"));
            return false;
        }
        return true;
    }

    /// <summary>Keeps a journal that belongs to another file aside with a copy of the profile; false when that failed.</summary>
    private bool KeepForeignJournalAside()
    {
        string? reason;
        try
        {
            reason = JournalOwnership.ForeignReason(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unavailable(new SqliteProblem(false, "journal cannot be read", e.Message));
            return false;
        }
        if (reason == null) return true;
        try
        {
            string target = AsideName("stale-journal");
            if (File.Exists(Path)) File.Copy(Path, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, target + suffix);
            ForeignJournalKeptAt = target;
            _log.Error($"profile: {Path}-wal did not belong to {Path} ({reason}); kept both aside as {target} and {target}-wal, and opened the profile without it");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unavailable(new SqliteProblem(false, "stale journal cannot be moved", $"a journal that does not belong to the profile ({reason}) could not be kept aside: {e.Message}"));
            return false;
        }
    }

    /// <summary>Opens, checks and loads the file; returns what is wrong with it, or null when it is ready.</summary>
    private SqliteProblem? TryOpen(bool readOnly, bool immutable = false)
    {
        CloseConnection();
        _cache.Clear();
        try
        {
            // Checked before SQLite sees the file: SQLite would quietly drop a journal beside a file it cannot read.
            string? header = CheckHeader();
            if (header != null) return SqliteProblem.Damage(header);

            _connection = Connect(readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate, OpenTimeoutSeconds, immutable);
            string? integrity = Scalar("PRAGMA quick_check") as string;
            if (!string.Equals(integrity, "ok", StringComparison.Ordinal)) return SqliteProblem.Damage("integrity check failed");

            string? schemaProblem = readOnly ? CheckSchemaReadOnly() : EnsureSchema();
            if (schemaProblem != null) return SqliteProblem.Damage(schemaProblem);

            if (!readOnly) UseJournal();
            LoadRows(canWrite: !readOnly);
            ValuesLoaded = true;
            if (readOnly) return null;

            _connection.DefaultTimeout = WriteTimeoutSeconds;
            RestartJournal();
            PrepareCommands();
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            CloseConnection();
            return SqliteProblem.From(e);
        }
        catch (InvalidCastException e)
        {
            CloseConnection();
            return SqliteProblem.Damage(e.Message);
        }
    }

    /// <summary>Once the read-only reason is gone, opens for writing without reloading: the cache holds the newer values.</summary>
    private bool Reconnect()
    {
        try
        {
            CloseConnection();
            _connection = Connect(SqliteOpenMode.ReadWrite, WriteTimeoutSeconds);
            if (EnsureSchema() != null) throw new InvalidOperationException("schema changed");
            UseJournal();
            RestartJournal();
            PrepareCommands();
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            CloseConnection();
            return false;
        }
    }

    private SqliteConnection Connect(SqliteOpenMode mode, int timeoutSeconds, bool immutable = false)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = immutable ? new Uri(Path).AbsoluteUri + "?immutable=1" : Path,
            Mode = mode,
            // Pooling would keep the file open after Dispose, which stops a damaged file being moved aside.
            Pooling = false,
            // The default 30 s wait on a locked file would freeze the start and every save.
            DefaultTimeout = timeoutSeconds,
        };
        var c = new SqliteConnection(builder.ToString());
        try
        {
            c.Open();
        }
        catch
        {
            c.Dispose();
            throw;
        }
        return c;
    }

    private void UseJournal()
    {
        Exec("PRAGMA journal_mode=WAL");
        Exec(SyncEveryCommit ? "PRAGMA synchronous=FULL" : "PRAGMA synchronous=NORMAL");
        // The store empties the journal itself, on a worker, where the disk's syncs cost no frame.
        Exec("PRAGMA wal_autocheckpoint=0");
    }

    /// <summary>Empties the journal into the file and cuts it to nothing; another reader of the journal makes it wait for a later checkpoint.</summary>
    private void RestartJournal()
    {
        _commitsSinceCheckpoint = 0;
        Exec("PRAGMA wal_checkpoint(TRUNCATE)");
    }

    private int FileId() => Convert.ToInt32(Scalar("PRAGMA application_id"), CultureInfo.InvariantCulture);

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
        }
        else if (version != SchemaVersion) return $"unknown schema version {version}";
        else if (!PrefsColumnsMatch()) return "the prefs table is missing or has the wrong columns";

        // Rows that cannot be read are kept here exactly as they were; the columns have no type so nothing is converted.
        Exec("CREATE TABLE IF NOT EXISTS damaged (key, kind, int_value, text_value, reason TEXT, found_at TEXT)");
        if (Convert.ToInt64(Scalar("PRAGMA application_id"), CultureInfo.InvariantCulture) == 0)
            Exec($"PRAGMA application_id={RandomFileId()}");
        return null;
    }

    private string? CheckSchemaReadOnly()
    {
        long version = Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        long tables = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master WHERE type='table'"), CultureInfo.InvariantCulture);
        if (version == 0 && tables == 0) return null;
        if (version != SchemaVersion) return $"unknown schema version {version}";
        return PrefsColumnsMatch() ? null : "the prefs table is missing or has the wrong columns";
    }

    private bool PrefsColumnsMatch()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
        var columns = new List<string>();
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read()) columns.Add(r.GetString(0));
        }
        return columns is ["key", "kind", "int_value", "text_value"];
    }

    private static int RandomFileId()
    {
        int id;
        do id = RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        while (id == 0);
        return id;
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
        _setText.CommandText = SetTextSql;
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
        PrepareTransactionCommands(FileId());
    }

    private string AsideName(string what)
    {
        string stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{Path}.{what}-{stamp}";
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{Path}.{what}-{stamp}-{n}";
        return target;
    }

    private string MoveAside(string what)
    {
        string target = AsideName(what);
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

    /// <summary>
    /// Runs a statement to its end. While the profile opens (on a worker) it waits out a lock held elsewhere for the
    /// connection's timeout; afterwards (a retry from the frame, a checkpoint) it asks once and fails at once.
    /// </summary>
    private void Exec(string sql)
    {
        if (_opening)
        {
            using var cmd = _connection!.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
            return;
        }
        var db = _connection!.Handle!;
        Check(db, raw.sqlite3_prepare_v2(db, sql, out var stmt));
        using (stmt)
        {
            int rc;
            while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW) { }
            if (rc != raw.SQLITE_DONE) Check(db, rc);
        }
    }

    private void CloseConnection()
    {
        // The store's own statements go first: a connection closed with statements left open stays open.
        FinishTransactionCommands();
        _setInt?.Dispose();
        _setText?.Dispose();
        _delete?.Dispose();
        _setInt = _setText = _delete = null;
        _connection?.Dispose();
        _connection = null;
    }
}
