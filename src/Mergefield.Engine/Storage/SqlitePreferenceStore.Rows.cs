using System.Globalization;

namespace Mergefield.Engine.Storage;

public sealed partial class SqlitePreferenceStore
{
    /// <summary>
    /// Loads every readable row into the cache. A row that cannot be read costs that row alone: it reads as absent
    /// (its default), is moved to the <c>damaged</c> table with its original values and the time, and is logged once.
    /// </summary>
    private void LoadRows(bool canWrite)
    {
        var bad = new List<(object Key, string Reason)>();
        using (var cmd = _connection!.CreateCommand())
        {
            cmd.CommandText = "SELECT key, kind, int_value, text_value FROM prefs";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                object key = r.GetValue(0);
                string? reason = ReadRow(key, r.GetValue(1), r.GetValue(2), r.GetValue(3));
                if (reason != null) bad.Add((key, reason));
            }
        }
        if (bad.Count == 0) return;

        string now = _clock().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        if (canWrite)
        {
            using var tx = _connection.BeginTransaction();
            // As every commit of the store does: the journal this may start carries the file's id.
            using (var stamp = _connection.CreateCommand())
            {
                stamp.Transaction = tx;
                stamp.CommandText = $"PRAGMA application_id={FileId()}";
                stamp.ExecuteNonQuery();
            }
            foreach (var (key, reason) in bad)
            {
                KeepRow(key, reason, now, tx);
                using var delete = _connection.CreateCommand();
                delete.Transaction = tx;
                delete.CommandText = "DELETE FROM prefs WHERE key IS $key";
                delete.Parameters.AddWithValue("$key", key);
                delete.ExecuteNonQuery();
            }
            tx.Commit();
        }
        foreach (var (key, reason) in bad)
        {
            string where = canWrite ? "kept it in the damaged table and " : "";
            _log.Error($"profile: the value of \"{key}\" in {Path} cannot be read ({reason}); {where}it reads as its default, every other value is kept");
        }
    }

    /// <summary>Copies the key's row, as the file holds it, into the damaged table, unless that very row is there already.</summary>
    private void KeepRow(object key, string reason, string foundAt, Microsoft.Data.Sqlite.SqliteTransaction? tx = null)
    {
        using var keep = _connection!.CreateCommand();
        keep.Transaction = tx;
        keep.CommandText = "INSERT INTO damaged SELECT p.key, p.kind, p.int_value, p.text_value, $reason, $now FROM prefs p WHERE p.key IS $key " +
                           "AND NOT EXISTS (SELECT 1 FROM damaged d WHERE d.key IS p.key AND d.kind IS p.kind AND d.int_value IS p.int_value AND d.text_value IS p.text_value)";
        keep.Parameters.AddWithValue("$key", key);
        keep.Parameters.AddWithValue("$reason", reason);
        keep.Parameters.AddWithValue("$now", foundAt);
        keep.ExecuteNonQuery();
    }

    /// <summary>Puts a row into the cache, or says why it cannot be read.</summary>
    private string? ReadRow(object key, object kind, object intValue, object textValue)
    {
        // SQLite columns can hold values of differing types, so each is type-checked before use.
        if (key is not string k) return "its key is not text";
        if (kind is not long kd) return "its kind is not a number";
        if (kd == KindInt)
        {
            if (intValue is not long v) return intValue is DBNull ? "the number is missing" : "the number is not an integer";
            // Checked before the cast, which could wrap: 3000000000 would become -1294967296.
            if (v < int.MinValue || v > int.MaxValue) return $"the number {v} does not fit 32 bits";
            _cache[k] = new Entry(KindInt, (int)v, null);
            return null;
        }
        if (kd == KindText)
        {
            if (textValue is not string t) return textValue is DBNull ? "the text is missing" : "the text is not text";
            _cache[k] = new Entry(KindText, 0, t);
            return null;
        }
        return $"unknown value kind {kd}";
    }
}
