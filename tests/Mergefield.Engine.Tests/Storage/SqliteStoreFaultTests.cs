using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Mergefield.Engine.Tests.Storage;

/// <summary>Faults that are not damage (busy, locked, stale journals) and damage that costs one row only.</summary>
public class SqliteStoreFaultTests
{
    private static readonly DateTime Stamp = new(2025, 3, 4, 5, 6, 7);

    internal static SqlitePreferenceStore Open(string path, Log log) => new(path, log, clock: () => Stamp);

    internal static SqliteConnection Connect(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = 1 }.ToString());
        c.Open();
        return c;
    }

    internal static object? Query(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// Builds a healthy, closed profile of four keys. The music row is the one that later tests
    /// damage or update, and the values 777 and 7 are what they expect to find intact.
    /// </summary>
    private static void MakeProfile(string path)
    {
        using var s = Open(path, new Log());
        s.SetString("long_coin", "777");
        s.SetInt("level_unlock", 7);
        s.SetInt("music", 1);
        s.SetString("current_team", "{\"positions\":[]}");
    }

    [Fact]
    public void Writes_inside_a_transaction_reach_the_disk_together_when_the_outermost_scope_ends()
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        using var store = Open(path, new Log());
        using var other = Connect(path);

        using (store.BeginTransaction())
        {
            store.SetString("long_coin", "10");
            // Ending the inner scope must not commit, which the count of 0 below confirms while
            // the outer scope is still open.
            using (store.BeginTransaction()) store.SetString("current_team", "team");
            store.SetInt("animal_spawn_count", 3);
            // The store reads its own uncommitted writes, while the other connection sees none of
            // them.
            Assert.Equal("10", store.GetString("long_coin"));
            Assert.Equal(0L, Query(other, "SELECT count(*) FROM prefs"));
        }
        Assert.Equal(3L, Query(other, "SELECT count(*) FROM prefs"));
    }

    /// <summary>
    /// Each pair is a label for the test's name and the SQL that spoils the music row. 4294967296
    /// is 2 to the power 32, so a careless cast to int would quietly turn it into 0 instead of
    /// failing.
    /// </summary>
    public static TheoryData<string, string> DamagedRows => new()
    {
        { "a NULL number", "UPDATE prefs SET int_value = NULL WHERE key = 'music'" },
        { "an unknown kind", "UPDATE prefs SET kind = 9 WHERE key = 'music'" },
        { "a number past 32 bits", "UPDATE prefs SET int_value = 4294967296 WHERE key = 'music'" },
        { "a real number", "UPDATE prefs SET int_value = 1.5 WHERE key = 'music'" },
        { "a kind that is text", "UPDATE prefs SET kind = 'int' WHERE key = 'music'" },
        { "a text that is a blob", "UPDATE prefs SET kind = 1, int_value = NULL, text_value = x'00ff' WHERE key = 'music'" },
    };

    [Theory]
    [MemberData(nameof(DamagedRows))]
    public void A_row_that_cannot_be_read_costs_that_row_alone_and_is_kept_with_its_original_value(string _, string damage)
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        MakeProfile(path);
        SqlitePreferenceStoreTests.RunSql(path, damage);
        object?[] original;
        using (var c = Connect(path))
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT key, kind, int_value, text_value FROM prefs WHERE key = 'music'";
            using var r = cmd.ExecuteReader();
            Assert.True(r.Read());
            // Raw values are kept with their types, so that a blob, a real number or a NULL must
            // come back from the damaged table unchanged.
            original = [r.GetValue(0), r.GetValue(1), r.GetValue(2), r.GetValue(3)];
        }

        var log = new Log();
        using (var store = Open(path, log))
        {
            // The file as a whole is still good: it stays in place, the other keys load, and music
            // behaves like a key that was never set.
            Assert.Null(store.MovedAsidePath);
            Assert.Equal("777", store.GetString("long_coin"));
            Assert.Equal(7, store.GetInt("level_unlock"));
            Assert.False(store.HasKey("music"));
            Assert.Contains("\"music\"", Assert.Single(log.Lines));
        }

        using (var c = Connect(path))
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT key, kind, int_value, text_value, found_at FROM damaged";
            using var r = cmd.ExecuteReader();
            Assert.True(r.Read());
            Assert.Equal(original, new[] { r.GetValue(0), r.GetValue(1), r.GetValue(2), r.GetValue(3) });
            Assert.Equal("2025-03-04 05:06:07", r.GetString(4));
            // Exactly one row was set aside; the healthy ones must not be copied there.
            Assert.False(r.Read());
        }

        // Logged once: the next start finds nothing wrong.
        var again = new Log();
        // The bad row left prefs for the damaged table on the first open, so this one has nothing
        // to report.
        using (Open(path, again)) { }
        Assert.Empty(again.Lines);
    }

    [Fact]
    public void A_profile_held_by_another_program_is_not_moved_aside_and_the_session_saves_nothing()
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        MakeProfile(path);

        var log = new Log();
        using (var holder = Connect(path))
        {
            // In WAL mode even BEGIN EXCLUSIVE lets other connections read. The exclusive locking
            // mode is what shuts them out, so the store cannot even load its values.
            Query(holder, "PRAGMA locking_mode=EXCLUSIVE");
            Query(holder, "BEGIN EXCLUSIVE");
            Query(holder, "UPDATE prefs SET int_value = int_value WHERE key = 'music'");

            using var store = Open(path, log);
            Assert.Null(store.MovedAsidePath);
            Assert.False(store.ValuesLoaded);
            Assert.Equal("profile in use by another program", store.SaveProblem);
            // A session that never loaded the profile must not write to it, or a default such as 0
            // would replace the real balance. The reopen at the end still finds 777.
            store.SetString("long_coin", "0");
            Assert.False(store.RetrySaving());
            Query(holder, "ROLLBACK");
        }
        Assert.Contains(log.Lines, l => l.Contains("in use by another program", StringComparison.Ordinal) && l.Contains("saves nothing", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Contains("moved", StringComparison.Ordinal));
        // Leaving out the -wal and -shm files, only profile.db itself may remain; a copy moved
        // aside would make this fail.
        Assert.Single(Directory.GetFiles(dir.Path, "profile.db*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));

        using var after = Open(path, new Log());
        Assert.Equal("777", after.GetString("long_coin"));
        Assert.Equal(7, after.GetInt("level_unlock"));
    }

    [Fact]
    public void A_save_that_meets_a_lock_keeps_the_change_says_why_and_lands_on_the_next_retry()
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        MakeProfile(path);
        var log = new Log();
        using var store = Open(path, log);
        using (var holder = Connect(path))
        {
            // Takes the write lock only. The store has its values loaded already, so reads go on
            // while commits fail.
            Query(holder, "BEGIN IMMEDIATE");
            using (store.BeginTransaction())
            {
                store.SetString("long_coin", "700");
                store.SetString("current_team", "{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}]}");
            }
            Assert.Equal("profile in use by another program", store.SaveProblem);
            Assert.False(store.IsPersistent);
            // The failed commit does not roll back the values in memory: the game goes on with 700
            // while the disk still holds 777.
            Assert.Equal("700", store.GetString("long_coin"));
            store.SetInt("music", 0); // waits for the retry; no second stall on the lock
            Assert.False(store.RetrySaving());
            // The failed commit and the failed retry share one log line, so a long lock does not
            // flood the log.
            Assert.Single(log.Lines, l => l.Contains("progress cannot be saved", StringComparison.Ordinal));
            Query(holder, "ROLLBACK");
        }
        Assert.True(store.RetrySaving());
        Assert.Null(store.SaveProblem);
        Assert.Contains(log.Lines, l => l.Contains("works again", StringComparison.Ordinal));

        using var other = Connect(path);
        // The retry saves the transaction that failed as well as the music change that was made
        // while saving was already blocked.
        Assert.Equal("700", Query(other, "SELECT text_value FROM prefs WHERE key = 'long_coin'"));
        Assert.Equal(0L, Query(other, "SELECT int_value FROM prefs WHERE key = 'music'"));
    }

    /// <summary>The coin balance commits on a path of its own (numbers alone); a lock it meets is handled as any save's.</summary>
    [Fact]
    public void A_number_save_that_meets_a_lock_keeps_the_number_says_why_and_lands_on_the_next_retry()
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        MakeProfile(path);
        var log = new Log();
        using var store = Open(path, log);
        IPreferenceStore prefs = store;
        // Committed before the lock is taken, so 800 is the value the disk must still show while
        // 900 and 901 wait.
        prefs.SetNumberText("long_coin", 800);
        using (var holder = Connect(path))
        {
            Query(holder, "BEGIN IMMEDIATE");
            prefs.SetNumberText("long_coin", 900);
            Assert.Equal("profile in use by another program", store.SaveProblem);
            Assert.Equal("900", store.GetString("long_coin"));
            prefs.SetNumberText("long_coin", 901); // waits for the retry
            Assert.False(store.RetrySaving());
            // The holder can query the file itself, which shows that neither waiting number
            // slipped past its lock.
            Assert.Equal("800", Query(holder, "SELECT text_value FROM prefs WHERE key = 'long_coin'"));
            Query(holder, "ROLLBACK");
        }
        Assert.True(store.RetrySaving());
        Assert.Null(store.SaveProblem);
        Assert.Single(log.Lines, l => l.Contains("progress cannot be saved", StringComparison.Ordinal));

        using var other = Connect(path);
        // Only the latest number lands: 901 has replaced 900 while both waited for the retry.
        Assert.Equal("901", Query(other, "SELECT text_value FROM prefs WHERE key = 'long_coin'"));
        Assert.Equal(1L, Query(other, "SELECT kind FROM prefs WHERE key = 'long_coin'"));
    }

    /// <summary>
    /// The frame that saves never waits for another program's lock: the save fails at once, says why, and lands on the
    /// first retry after the lock is let go (here 0.6 s on; a save that waited the lock out would have succeeded).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_never_waits_for_another_programs_lock_and_lands_on_the_retry_after_it_let_go(bool number)
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        MakeProfile(path);
        using var store = Open(path, new Log());
        IPreferenceStore prefs = store;
        using var holder = Connect(path);
        using var released = new ManualResetEventSlim();
        Query(holder, "BEGIN IMMEDIATE");
        using (new Timer(_ =>
        {
            Query(holder, "ROLLBACK");
            released.Set();
        }, null, 600, Timeout.Infinite))
        {
            if (number) prefs.SetNumberText("long_coin", 701);
            else prefs.SetString("long_coin", "701");
            Assert.Equal("profile in use by another program", store.SaveProblem);
            Assert.True(released.Wait(TimeSpan.FromSeconds(30)));
        }
        Assert.True(store.RetrySaving());
        Assert.Equal("701", Query(holder, "SELECT text_value FROM prefs WHERE key = 'long_coin'"));
    }

    /// <summary>
    /// A profile that needed a write at start while another program held the lock opens to be read, its values
    /// shown; the retries that follow, from the frame, never wait for the lock either.
    /// </summary>
    [Fact]
    public void A_profile_locked_when_it_needed_a_write_at_start_is_shown_and_its_retries_never_wait_for_the_lock()
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        MakeProfile(path);
        SqlitePreferenceStoreTests.RunSql(path, "DROP TABLE damaged"); // as a profile of an older build has it
        using var holder = Connect(path);
        using var released = new ManualResetEventSlim();
        Query(holder, "BEGIN IMMEDIATE");
        using var store = Open(path, new Log()); // the game opens it on a worker: this start may wait
        Assert.True(store.ValuesLoaded);
        Assert.Equal("777", store.GetString("long_coin"));
        Assert.Equal("profile in use by another program", store.SaveProblem);
        store.SetInt("music", 0);
        using (new Timer(_ =>
        {
            Query(holder, "ROLLBACK");
            released.Set();
        }, null, 600, Timeout.Infinite))
        {
            Assert.False(store.RetrySaving());
            Assert.True(released.Wait(TimeSpan.FromSeconds(30)));
        }
        Assert.True(store.RetrySaving());
        Assert.Equal(0L, Query(holder, "SELECT int_value FROM prefs WHERE key = 'music'"));
    }

    public static TheoryData<string, string> NotFiles => new()
    {
        { "profile.db", "a named pipe" },
        { "profile.db-wal", "a named pipe" },
        { "profile.db-shm", "a named pipe" },
        { "profile.db", "a folder" },
    };

    /// <summary>Opening a named pipe waits for a writer that never comes: anything but a file is refused before it is opened.</summary>
    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Anything_but_a_regular_file_at_the_profiles_paths_is_refused_with_a_clear_reason(string name, string what)
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        if (name != "profile.db") MakeProfile(path);
        string at = dir.File(name);
        if (what == "a folder") Directory.CreateDirectory(at);
        else using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [at])) await mkfifo.WaitForExitAsync();

        var log = new Log();
        var opening = Task.Run(() => Open(path, log));
        if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))) != opening)
        {
            using (new FileStream(at, FileMode.Open, FileAccess.Write)) { } // lets the hung open go on
            await opening;
            Assert.Fail($"opening the profile hung on {what} at {name}");
        }
        using var store = await opening;
        Assert.False(store.ValuesLoaded);
        Assert.Equal("profile is not a file", store.SaveProblem);
        Assert.Contains(log.Lines, l => l.Contains(at + " is " + what, StringComparison.Ordinal));
        Assert.Null(store.MovedAsidePath);
        Assert.True(what == "a folder" ? Directory.Exists(at) : File.Exists(at));
    }

    [Fact]
    public void A_journal_left_by_another_profile_is_kept_aside_with_a_copy_and_never_applied()
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        var otherPath = dir.File("other.db");
        MakeProfile(path);
        // Taken while the profile is closed, as the reference for the copy that the store must
        // keep.
        byte[] healthy = File.ReadAllBytes(path);

        // Another profile killed with uncommitted-to-file changes leaves its journal; copy that journal beside ours.
        using (var o = Open(otherPath, new Log()))
        {
            o.SetString("long_coin", "2");
            o.SetInt("level_unlock", 0);
            File.Copy(otherPath, dir.File("snapshot.db"));
            // Copied while the other store is still open, because SQLite normally deletes the
            // journal when the last connection closes. This leaves our profile beside a journal
            // that belongs to another database.
            File.Copy(otherPath + "-wal", path + "-wal");
            File.Copy(otherPath + "-shm", path + "-shm");
        }
        byte[] stale = File.ReadAllBytes(path + "-wal");

        var log = new Log();
        using (var store = Open(path, log))
        {
            // Had the foreign journal been applied, the values 2 and 0 from the other profile
            // could show up here instead of 777 and 7.
            Assert.Equal("777", store.GetString("long_coin"));
            Assert.Equal(7, store.GetInt("level_unlock"));
            string kept = path + ".stale-journal-20250304-050607";
            Assert.Equal(kept, store.ForeignJournalKeptAt);
            // The database is kept along with the journal, under matching names, so the pair can
            // still be examined together.
            Assert.Equal(healthy, File.ReadAllBytes(kept));
            Assert.Equal(stale, File.ReadAllBytes(kept + "-wal"));
            Assert.Contains(kept, Assert.Single(log.Lines));
        }

        // Our own journal after a kill is applied as usual (checked by the kill tests); a reopen is clean.
        var again = new Log();
        using (var store = Open(path, again)) Assert.Equal("777", store.GetString("long_coin"));
        Assert.Empty(again.Lines);
    }
}

/// <summary>
/// A healthy profile in a folder that cannot be written: the folder's lock is no obstacle (it is not another copy
/// running), its values are shown and nothing pretends to save.
/// </summary>
public class ReadOnlyProfileTests
{
    [ReadOnlyFolderTheory]
    [InlineData(true)]
    [InlineData(false)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_profile_in_a_read_only_folder_shows_its_values_and_says_progress_cannot_be_saved(bool lockFileThere)
    {
        using var dir = new TempDir();
        var path = dir.File("profile.db");
        using (var s = new SqlitePreferenceStore(path, new Log()))
        {
            s.SetString("long_coin", "777");
            s.SetInt("level_unlock", 7);
        }
        // Left by an earlier run of the game, or never made.
        if (lockFileThere) File.WriteAllBytes(dir.File(DataFolderLock.FileName), []);

        // Root writes through permission bits, so there the folder is made read-only by a read-only mount of its
        // own, in a mount namespace of the child; anyone else gets plain permissions.
        bool root = Environment.UserName == "root";
        string probe = Path.Combine(AppContext.BaseDirectory, "Mergefield.StoreProbe.dll");
        string dotnet = SqlitePreferenceStoreTests.DotnetHost();
        var psi = root
            ? new System.Diagnostics.ProcessStartInfo("unshare", ["-m", "sh", "-c", "mount --bind \"$1\" \"$1\" && mount -o remount,bind,ro \"$1\" && exec \"$2\" \"$3\" inspect \"$4\"", "sh", dir.Path, dotnet, probe, path])
            : new System.Diagnostics.ProcessStartInfo(dotnet, [probe, "inspect", path]);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        if (!root)
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead);
            File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        string output, errors;
        try
        {
            using var child = System.Diagnostics.Process.Start(psi)!;
            output = await child.StandardOutput.ReadToEndAsync();
            errors = await child.StandardError.ReadToEndAsync();
            await child.WaitForExitAsync();
        }
        finally
        {
            if (!root) File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Assert.True(output.Contains("loaded", StringComparison.Ordinal), $"the probe did not run\n{output}\n{errors}");
        Assert.DoesNotContain("lock refused", output);
        Assert.Contains(lockFileThere ? "lock held" : "lock none", output);
        Assert.Matches("loaded True problem (folder|profile) is read-only", output);
        Assert.Contains("long_coin 777 level_unlock 7", output);
        Assert.Contains("retry False", output);
        Assert.Contains("progress cannot be saved", output);
        Assert.DoesNotContain("moved it", output);

        // Nothing was moved, and the profile is as it was.
        Assert.Equal(lockFileThere ? [DataFolderLock.FileName, "profile.db"] : ["profile.db"], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
        using var again = new SqlitePreferenceStore(path, new Log());
        Assert.Equal("777", again.GetString("long_coin"));
    }
}

/// <summary>
/// The read-only profile test needs a folder it cannot write. Root writes through permission bits, so as root it needs
/// a read-only bind mount in a mount namespace of its own; where none can be made (a plain chroot, where `unshare -m`
/// says "cannot change root filesystem propagation", or a container without the right), the test is skipped.
/// </summary>
public sealed class ReadOnlyFolderTheoryAttribute : TheoryAttribute
{
    public ReadOnlyFolderTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "read-only folders are tested on Linux";
        else if (Environment.UserName == "root" && PrivateMountProblem() is { } problem) Skip = $"no private read-only mount here: {problem}";
    }

    /// <summary>Why a read-only bind mount cannot be made in a new mount namespace, or null when it can.</summary>
    private static string? PrivateMountProblem()
    {
        string dir = Directory.CreateTempSubdirectory("mergefield-mount-").FullName;
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("unshare", ["-m", "sh", "-c", "mount --bind \"$1\" \"$1\" && mount -o remount,bind,ro \"$1\"", "sh", dir])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = System.Diagnostics.Process.Start(psi)!;
            string errors = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(TimeSpan.FromSeconds(30))) { p.Kill(); return "unshare did not answer"; }
            return p.ExitCode == 0 ? null : errors.Trim() is { Length: > 0 } said ? said : $"unshare exited {p.ExitCode}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"unshare: {e.Message}";
        }
        finally
        {
            Directory.Delete(dir);
        }
    }
}
