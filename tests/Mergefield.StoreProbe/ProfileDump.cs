/*
 * Turns a profile into a dictionary of tagged strings, from either a SQLite file or a dumped line,
 * so that two profiles can be compared directly. Int and Text build the tagged values, Encode and
 * Decode carry them as one line, and ReadFile produces the same form from the prefs table.
 */
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Mergefield.StoreProbe;

/// <summary>The whole profile as one line of text, the same whether read from the game's writes or from the file.</summary>
public static class ProfileDump
{
    /// <summary>
    /// The leading letter keeps the kinds apart: the number 5 becomes i5 and the text 5 becomes t5.
    /// </summary>
    public static string Int(int v) => "i" + v.ToString(CultureInfo.InvariantCulture);
    public static string Text(string v) => "t" + v;

    /// <summary>
    /// Ordinal sorting makes the line independent of the input order, and Base64 keeps line breaks
    /// inside values from splitting it. Keys and values must not contain U+001E or U+001F, since
    /// Decode splits on them.
    /// </summary>
    public static string Encode(IEnumerable<KeyValuePair<string, string>> values)
    {
        var sb = new StringBuilder();
        foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal)) sb.Append(kv.Key).Append('\u001f').Append(kv.Value).Append('\u001e');
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(sb.ToString()));
    }

    public static Dictionary<string, string> Decode(string line)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in Encoding.UTF8.GetString(Convert.FromBase64String(line)).Split('\u001e', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = row.Split('\u001f');
            d[parts[0]] = parts[1];
        }
        return d;
    }

    /// <summary>Reads the committed rows of a profile file directly, without the store.</summary>
    public static Dictionary<string, string> ReadFile(string path)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return d;
        // ReadWrite mode doesn't create a database, and with pooling off the file is released on
        // dispose.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, int_value, text_value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read()) d[r.GetString(0)] = r.GetInt64(1) == 0 ? Int((int)r.GetInt64(2)) : Text(r.GetString(3));
        return d;
    }

    public static string IntegrityCheck(string path)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        // SQLite answers ok for a sound database; otherwise this is the first problem reported.
        return (string)cmd.ExecuteScalar()!;
    }
}
