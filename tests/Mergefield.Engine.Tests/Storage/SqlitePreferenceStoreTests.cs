/*
 * Exercises the SQLite preference store against real files: values and kinds across a reopen,
 * durability of each write, and recovery from a damaged profile. Tests mostly write through one
 * store, dispose it, and open another on the same path to see what reached the disk. Open fixes
 * the clock, which makes the names of moved files predictable. The kill test uses a separate probe
 * process as the writer, so that it can die without taking the test run with it.
 */
using System.Diagnostics;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Mergefield.Engine.Tests.Storage;

public class SqlitePreferenceStoreTests
{
    /// <summary>
    /// Yields the suffix 20250304-050607 on files that are moved aside.
    /// </summary>
    private static readonly DateTime Stamp = new(2025, 3, 4, 5, 6, 7);

    private static SqlitePreferenceStore Open(string path, Log log) => new(path, log, clock: () => Stamp);

    [Fact]
    public void Values_round_trip_change_kind_on_overwrite_and_read_back_after_reopen()
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        var log = new Log();
        using (var store = Open(path, log))
        {
            // Covers a missing key both ways: the caller's default when one is given, and the
            // empty text when none is.
            Assert.Equal(-1, store.GetInt("login_day", -1));
            Assert.Equal("", store.GetString("current_team"));
            Assert.False(store.HasKey("sound"));

            store.SetInt("level_unlock", 4);
            store.SetInt("min", int.MinValue);
            store.SetString("long_coin", long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.SetString("current_team", "{\"team\":[{\"index_pos\":3}]}\n'quoted' ünïcødé");
            store.SetString("empty", "");
            store.SetInt("kind", 7);
            store.SetString("kind", "seven");   // a text write replaces the integer
            store.SetString("kind2", "x");
            store.SetInt("kind2", 2);           // and the other way round
            store.SetInt("gone", 1);
            store.DeleteKey("gone");

            Assert.Equal(4, store.GetInt("level_unlock"));
            // Reading a key as the wrong kind gives the default rather than a conversion: kind2
            // holds the integer 2, yet GetString returns the default passed in.
            Assert.Equal(0, store.GetInt("kind"));
            Assert.Equal("seven", store.GetString("kind"));
            Assert.Equal("", store.GetString("kind2", ""));
        }

        using var reopened = Open(path, log);
        Assert.Equal(4, reopened.GetInt("level_unlock"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal("9223372036854775807", reopened.GetString("long_coin"));
        Assert.Equal("{\"team\":[{\"index_pos\":3}]}\n'quoted' ünïcødé", reopened.GetString("current_team"));
        // An empty text is a stored value, not an absence: the key exists after the reopen and
        // "default" is not used.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal(42, reopened.GetInt("kind", 42));
        Assert.Equal("seven", reopened.GetString("kind"));
        Assert.Equal(2, reopened.GetInt("kind2"));
        Assert.Equal("fallback", reopened.GetString("kind2", "fallback"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Empty(log.Lines);
        Assert.True(reopened.IsPersistent);
    }

    [Fact]
    public void Each_write_is_on_disk_before_it_returns_as_seen_by_a_second_reader()
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        using var store = Open(path, new Log());
        store.SetInt("level_unlock", 9);
        store.SetString("long_coin", "1500");

        // A separate connection sees only committed data.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        other.Open();
        using var cmd = other.CreateCommand();
        // The count is 2 only if both rows exist and each holds its value in the column that
        // belongs to its kind.
        cmd.CommandText = "SELECT count(*) FROM prefs WHERE (key='level_unlock' AND int_value=9) OR (key='long_coin' AND text_value='1500')";
        Assert.Equal(2L, cmd.ExecuteScalar());
        // WAL mode is recorded in the database file, so a second connection reports the mode the
        // store has set.
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    /// <summary>
    /// NotSqlite is plain text with a journal beside it, Truncated is a real profile cut in half,
    /// and WrongSchema is a valid database without the prefs table. MakeDamaged builds each one.
    /// </summary>
    public enum Damage { NotSqlite, Truncated, WrongSchema }

    [Theory]
    [InlineData(Damage.NotSqlite)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.WrongSchema)]
    public void A_damaged_file_is_moved_aside_with_one_log_line_and_a_fresh_profile_starts(Damage damage)
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        MakeDamaged(path, damage);
        // Read before the store touches the file, so the comparison below proves that the file
        // moved aside is byte for byte the damaged one.
        byte[] original = File.ReadAllBytes(path);

        var log = new Log();
        using (var store = Open(path, log))
        {
            string aside = path + ".corrupt-20250304-050607";
            Assert.Equal(aside, store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(aside));
            if (damage == Damage.NotSqlite)
            {
                // Journal files travel with the file they belong to and keep their suffix.
                Assert.Equal("stale wal", File.ReadAllText(aside + "-wal"));
            }
            var line = Assert.Single(log.Lines);
            Assert.Contains(aside, line);

            Assert.Equal(0, store.GetInt("level_unlock"));
            Assert.False(store.HasKey("long_coin"));
            // Written so that the reopen below can show that the replacement profile really saves.
            store.SetInt("level_unlock", 2);
        }

        // The fresh file is a working profile.
        var log2 = new Log();
        using var again = Open(path, log2);
        Assert.Equal(2, again.GetInt("level_unlock"));
        Assert.Empty(log2.Lines);
    }

    [Fact]
    public void A_second_damage_in_the_same_second_does_not_overwrite_the_first_moved_file()
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        File.WriteAllText(path, "first broken file");
        using (Open(path, new Log())) { }
        // The first open left a fresh profile here, which gives way to another broken file. With
        // the fixed clock both moves would get the same name, so the store has to pick a different
        // one and report it in MovedAsidePath.
        File.Delete(path);
        File.WriteAllText(path, "second broken file");
        var log = new Log();
        using var store = Open(path, log);

        Assert.Equal("first broken file", File.ReadAllText(path + ".corrupt-20250304-050607"));
        Assert.Equal("second broken file", File.ReadAllText(store.MovedAsidePath!));
        Assert.Contains(store.MovedAsidePath!, Assert.Single(log.Lines));
    }

    [Fact]
    public void An_empty_file_and_a_missing_folder_both_start_a_fresh_profile_without_complaint()
    {
        using var dir = new TempDir();
        var empty = dir.File("empty.db");
        // SQLite treats a file of zero bytes as a new database, so this must not count as damage.
        File.WriteAllBytes(empty, []);
        var nested = Path.Combine(dir.Path, "a", "b", "profile.db");
        var log = new Log();

        using (var s = Open(empty, log)) s.SetInt("x", 1);
        using (var s = Open(nested, log)) s.SetInt("y", 2);
        using (var s = Open(empty, log)) Assert.Equal(1, s.GetInt("x"));
        using (var s = Open(nested, log)) Assert.Equal(2, s.GetInt("y"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public async Task A_write_survives_the_writing_process_being_killed_right_after_it_returned()
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        string probe = Path.Combine(AppContext.BaseDirectory, "Mergefield.StoreProbe.dll");
        Assert.True(File.Exists(probe), "the probe is built beside the tests");

        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each item as one argument, so the JSON needs no shell quoting. After
        // the path come pairs of key and value, which are read back below as an integer and a
        // text.
        foreach (var a in new[] { probe, path, "long_coin_int", "123456789", "current_team", "{\"team\":[1,2,3]}" }) psi.ArgumentList.Add(a);

        using var child = Process.Start(psi)!;
        try
        {
            // A guard against a broken probe hanging the run, not a timing assertion.
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            // A null line means the probe closed its output without reporting. Its error stream is
            // read only once it has exited, because ReadToEnd on a live process would wait for the
            // stream to close.
            Assert.True(line == "written", $"probe said '{line}', stderr: {(child.HasExited ? child.StandardError.ReadToEnd() : "")}");
        }
        finally
        {
            child.Kill(); // SIGKILL on Linux: no finalisers, no checkpoint, no close
            // The kill is only a request; waiting makes sure the process is gone before the
            // profile is opened again.
            await child.WaitForExitAsync();
        }

        var log = new Log();
        using var store = Open(path, log);
        Assert.Equal(123456789, store.GetInt("long_coin_int"));
        Assert.Equal("{\"team\":[1,2,3]}", store.GetString("current_team"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Finds the program that runs the probe. DOTNET_HOST_PATH wins if it names an existing file,
    /// then this process's own executable if that is dotnet, and otherwise the bare name is left to
    /// the search path. The last case matters when the tests run under a different host executable.
    /// </summary>
    internal static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    private static void MakeDamaged(string path, Damage damage)
    {
        switch (damage)
        {
            case Damage.NotSqlite:
                File.WriteAllText(path, "{\"long_coin\": \"this was never a database\"}");
                File.WriteAllText(path + "-wal", "stale wal");
                break;
            case Damage.Truncated:
                using (var s = new SqlitePreferenceStore(path, new Log()))
                {
                    // 300 values of 900 characters come to 270000 characters, enough to spread the
                    // table over many pages. The store is disposed before the file is read, so the
                    // cut falls in a closed profile: the start of the file survives and later
                    // pages are missing.
                    for (int i = 0; i < 300; i++) s.SetString("key" + i, new string((char)('a' + i % 26), 900));
                }
                var bytes = File.ReadAllBytes(path);
                File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length / 2).ToArray());
                break;
            case Damage.WrongSchema:
                RunSql(path, "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
        }
    }

    /// <summary>
    /// Runs SQL behind the store's back, also for the fault tests. Without Pooling = false, the
    /// connection could stay open in the pool after disposal and keep hold of the file.
    /// </summary>
    internal static void RunSql(string path, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
