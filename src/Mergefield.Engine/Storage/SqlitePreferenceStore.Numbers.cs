using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Mergefield.Engine.Storage;

// Whole numbers kept as text rows (the coin balance, written at every hit of a fight). Commits run on statements of
// the store's own, and a number's row is bound from the key's characters and the number's text formatted on the
// stack, so a commit of numbers makes nothing on the caller's thread. The row is the one a text write of the same text makes.
public sealed partial class SqlitePreferenceStore
{
    // In the cache only: a text row whose text is this number's decimal text, made when read as text.
    private const long KindNumber = 2;

    // The longest decimal text of a long: long.MinValue.
    private const int MostNumberChars = 20;

    private const string SetTextSql = "INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($k, 1, NULL, $v) " +
                                      "ON CONFLICT(key) DO UPDATE SET kind = 1, int_value = NULL, text_value = excluded.text_value";

    private sqlite3_stmt? _begin, _stampId, _numberSet, _commit, _rollback;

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

    private void PrepareTransactionCommands(int fileId)
    {
        var db = _connection!.Handle!;
        // The same transaction as the connection's own: it takes the write lock at once.
        _begin = Prepare(db, "BEGIN IMMEDIATE");
        _stampId = Prepare(db, $"PRAGMA application_id={fileId}");
        _numberSet = Prepare(db, SetTextSql);
        _commit = Prepare(db, "COMMIT");
        _rollback = Prepare(db, "ROLLBACK");
    }

    private static sqlite3_stmt Prepare(sqlite3 db, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out var stmt);
        SqliteException.ThrowExceptionForRC(rc, db);
        return stmt;
    }

    private void FinishTransactionCommands()
    {
        _begin?.Dispose();
        _stampId?.Dispose();
        _numberSet?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
        _begin = _stampId = _numberSet = _commit = _rollback = null;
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
            Check(db, raw.sqlite3_step(stmt));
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
            Check(db, raw.sqlite3_step(stmt));
        }
        finally
        {
            raw.sqlite3_reset(stmt);
        }
    }

    private static void RunQuietly(sqlite3_stmt stmt)
    {
        raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
    }

    /// <summary>Throws the connection's error for a result code that is not a success.</summary>
    private static void Check(sqlite3 db, int rc) => SqliteException.ThrowExceptionForRC(rc, db);
}
