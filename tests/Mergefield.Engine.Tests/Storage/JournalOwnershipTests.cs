using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Mergefield.Engine.Tests.Storage;

/// <summary>
/// Whether the journal beside the profile is the profile's own, judged before SQLite opens the pair. A kill is
/// played by copying the profile and its journal while the store still has them open: that is what a kill leaves.
/// </summary>
public class JournalOwnershipTests
{
    private static SqlitePreferenceStore Open(string path, Log log) => SqliteStoreFaultTests.Open(path, log);

    private static SqliteConnection Connect(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate) => SqliteStoreFaultTests.Connect(path, mode);

    private static object? Query(SqliteConnection c, string sql) => SqliteStoreFaultTests.Query(c, sql);

    /// <summary>The profile and its journal as a kill would leave them now, in a folder of their own.</summary>
    private static string Killed(string path, TempDir into)
    {
        string copy = into.File("profile.db");
        File.Copy(path, copy, overwrite: true);
        if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal", overwrite: true);
        return copy;
    }

    /// <summary>
    /// A reader holds the journal while the game starts, so the start's checkpoint cannot empty it; the reader lets
    /// go and the next commit makes SQLite start the journal again by itself. That journal is the profile's own.
    /// </summary>
    [Fact]
    public void A_journal_sqlite_starts_again_by_itself_after_a_reader_let_go_is_the_profiles_own()
    {
        using var first = new TempDir();
        using var second = new TempDir();
        using var third = new TempDir();
        string path;
        using (var earlier = Open(first.File("profile.db"), new Log()))
        {
            earlier.SetString("long_coin", "99998");
            earlier.SetInt("level_unlock", 5);
            path = Killed(earlier.Path, second);
        }

        string after;
        using (var reader = Connect(path, SqliteOpenMode.ReadOnly))
        {
            using var snapshot = reader.BeginTransaction(deferred: true);
            Assert.Equal("99998", Query(reader, "SELECT text_value FROM prefs WHERE key = 'long_coin'"));
            var store = Open(path, new Log());
            snapshot.Rollback();
            reader.Close();
            store.SetString("long_coin", "99962");
            after = Killed(path, third);
            store.Dispose();
        }

        var log = new Log();
        using var restarted = Open(after, log);
        Assert.Null(restarted.ForeignJournalKeptAt);
        Assert.Empty(log.Lines);
        Assert.Equal("99962", restarted.GetString("long_coin"));
        Assert.Equal(5, restarted.GetInt("level_unlock"));
    }

    /// <summary>
    /// A profile of an older build has no id; the journal of another database made without one is no more its own
    /// than any stranger's: kept aside with a copy of the profile, and the profile opens as it was.
    /// </summary>
    [Fact]
    public void A_foreign_journal_beside_a_profile_without_an_id_is_kept_aside_and_never_applied()
    {
        using var dir = new TempDir();
        string path = dir.File("profile.db");
        using (var s = Open(path, new Log()))
        {
            s.SetString("long_coin", "777");
            s.SetInt("level_unlock", 7);
        }
        SqlitePreferenceStoreTests.RunSql(path, "PRAGMA application_id=0");
        byte[] healthy = File.ReadAllBytes(path);

        string other = dir.File("other.db");
        using (var o = Connect(other))
        {
            Query(o, "PRAGMA journal_mode=WAL");
            Query(o, "PRAGMA wal_autocheckpoint=0");
            Query(o, "CREATE TABLE notes (n INTEGER PRIMARY KEY, text TEXT)");
            Query(o, "INSERT INTO notes (text) VALUES ('another program''s data')");
            File.Copy(other + "-wal", path + "-wal");
        }

        var log = new Log();
        using (var store = Open(path, log))
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Equal("777", store.GetString("long_coin"));
            Assert.Equal(7, store.GetInt("level_unlock"));
            string kept = path + ".stale-journal-20250304-050607";
            Assert.Equal(kept, store.ForeignJournalKeptAt);
            Assert.Equal(healthy, File.ReadAllBytes(kept));
            Assert.Contains("no id", Assert.Single(log.Lines));
        }
    }

    /// <summary>A kill while the journal's frames are written: SQLite applies the whole commits alone, and so does the check.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(32)]
    [InlineData(32 + 24 + 100)]
    [InlineData(-100)]
    [InlineData(-1)]
    public void A_journal_cut_anywhere_by_a_kill_is_the_profiles_own_and_keeps_its_whole_commits(int cutAt)
    {
        using var dir = new TempDir();
        using var killed = new TempDir();
        string path;
        long lengthAfterFirst;
        using (var s = Open(dir.File("profile.db"), new Log()))
        {
            s.SetString("long_coin", "1");
            lengthAfterFirst = new FileInfo(s.Path + "-wal").Length;
            s.SetString("long_coin", "2");
            path = Killed(s.Path, killed);
        }
        long length = new FileInfo(path + "-wal").Length;
        // A cut from the end lands in the second commit; one from the start, before or inside the first.
        long keep = cutAt < 0 ? length + cutAt : cutAt;
        using (var wal = new FileStream(path + "-wal", FileMode.Open)) wal.SetLength(keep);

        var log = new Log();
        using var store = Open(path, log);
        Assert.Null(store.ForeignJournalKeptAt);
        Assert.Empty(log.Lines);
        string expected = keep >= length ? "2" : keep >= lengthAfterFirst ? "1" : "";
        Assert.Equal(expected, store.GetString("long_coin"));
    }
}
