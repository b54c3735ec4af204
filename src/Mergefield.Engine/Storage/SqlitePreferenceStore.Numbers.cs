using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Mergefield.Engine.Storage;

// Whole numbers kept as text rows (the coin balance, written at every hit of a fight). A commit of such numbers alone
// runs on statements of the store's own, bound from the key's characters and the number's text formatted on the
// stack, so it makes nothing on the caller's thread. The row is the one a text write of the same text makes.
public sealed partial class SqlitePreferenceStore
{
    // In the cache only: a text row whose text is this number's decimal text, made when read as text.
    private const long KindNumber = 2;

    // The longest decimal text of a long: long.MinValue.
    private const int MostNumberChars = 20;

    private const string SetTextSql = "INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($k, 1, NULL, $v) " +
                                      "ON CONFLICT(key) DO UPDATE SET kind = 1, int_value = NULL, text_value = excluded.text_value";

    private sqlite3_stmt? _numberBegin, _numberSet, _numberCommit, _numberRollback;

    public void SetNumberText(string key, long value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_cache.TryGetValue(key, out var old) && IsText(old, value)) return;
        _cache[key] = new Entry(KindNumber, 0, null, value);
        Changed(key);
    }

    public bool TryGetNumberText(string key, out long value)
    {
        value = 0;
        if (!_cache.TryGetValue(key, out var e) || e.Kind != KindNumber) return false;
        value = e.Number;
        return true;
    }

    private static string TextOf(in Entry e) => e.Kind == KindNumber ? e.Number.ToString(CultureInfo.InvariantCulture) : e.Text!;

    /// <summary>True when the entry is a text row that holds exactly this number's decimal text.</summary>
    private static bool IsText(in Entry e, long value)
    {
        if (e.Kind == KindNumber) return e.Number == value;
        if (e.Kind != KindText) return false;
        Span<char> text = stackalloc char[MostNumberChars];
        value.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        return e.Text.AsSpan().SequenceEqual(text[..n]);
    }

    /// <summary>True when the entry is a text row that holds exactly this text.</summary>
    private static bool IsText(in Entry e, string value)
    {
        if (e.Kind == KindText) return string.Equals(e.Text, value, StringComparison.Ordinal);
        if (e.Kind != KindNumber) return false;
        Span<char> text = stackalloc char[MostNumberChars];
        e.Number.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        return value.AsSpan().SequenceEqual(text[..n]);
    }

    private void PrepareNumberCommands()
    {
        var db = _connection!.Handle!;
        // The same transaction as the connection's own: it takes the write lock at once.
        _numberBegin = Prepare(db, "BEGIN IMMEDIATE");
        _numberSet = Prepare(db, SetTextSql);
        _numberCommit = Prepare(db, "COMMIT");
        _numberRollback = Prepare(db, "ROLLBACK");
    }

    private static sqlite3_stmt Prepare(sqlite3 db, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out var stmt);
        SqliteException.ThrowExceptionForRC(rc, db);
        return stmt;
    }

    private void FinishNumberCommands()
    {
        _numberBegin?.Dispose();
        _numberSet?.Dispose();
        _numberCommit?.Dispose();
        _numberRollback?.Dispose();
        _numberBegin = _numberSet = _numberCommit = _numberRollback = null;
    }

    private bool PendingAreNumbers()
    {
        if (_numberSet is null) return false;
        foreach (var key in _pending)
            if (!_cache.TryGetValue(key, out var e) || e.Kind != KindNumber) return false;
        return true;
    }

    /// <summary>Writes the pending numbers in one transaction, as <see cref="CommitPending"/> does.</summary>
    private void CommitPendingNumbers()
    {
        var db = _connection!.Handle!;
        bool open = false;
        try
        {
            Run(db, _numberBegin!);
            open = true;
            foreach (var key in _pending) WriteNumberRow(db, key, _cache[key].Number);
            Run(db, _numberCommit!);
            open = false;
            Committed();
        }
        catch (SqliteException e)
        {
            // A failed commit may have ended the transaction itself; the rollback's own failure changes nothing.
            if (open) RunQuietly(_numberRollback!);
            SaveFailed(e);
        }
    }

    private void WriteNumberRow(sqlite3 db, string key, long value)
    {
        Span<byte> text = stackalloc byte[MostNumberChars];
        value.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        var stmt = _numberSet!;
        try
        {
            Check(db, raw.sqlite3_bind_text16(stmt, 1, key.AsSpan()));
            Check(db, raw.sqlite3_bind_text(stmt, 2, text[..n]));
            Check(db, StepWaiting(stmt));
        }
        finally
        {
            raw.sqlite3_reset(stmt);
            raw.sqlite3_clear_bindings(stmt);
        }
    }

    private void Run(sqlite3 db, sqlite3_stmt stmt)
    {
        try
        {
            Check(db, StepWaiting(stmt));
        }
        finally
        {
            raw.sqlite3_reset(stmt);
        }
    }

    /// <summary>
    /// Steps, waiting out a lock held elsewhere for the connection's timeout as the connection's own commands do
    /// (tries again every 150 ms; a timeout of 0 waits for good).
    /// </summary>
    private int StepWaiting(sqlite3_stmt stmt)
    {
        int timeout = _connection!.DefaultTimeout;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int rc;
        while ((rc = raw.sqlite3_step(stmt)) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED or raw.SQLITE_LOCKED_SHAREDCACHE
               && (timeout == 0 || System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < timeout))
        {
            raw.sqlite3_reset(stmt);
            Thread.Sleep(150);
        }
        return rc;
    }

    private static void RunQuietly(sqlite3_stmt stmt)
    {
        raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
    }

    /// <summary>Throws the connection's error for a result code that is not a success.</summary>
    private static void Check(sqlite3 db, int rc) => SqliteException.ThrowExceptionForRC(rc, db);
}
