/*
 * Holds number writes to the same results as text writes of the same digits, in the memory store
 * and in the SQLite store. The memory tests look at the Commits list, while the disk tests dispose
 * the store and then compare the raw row through Row. Two tests also measure allocations, which
 * needs a warm-up loop first. TryGetNumberText succeeds for a number written in the same session;
 * a text write or a reopen ends that.
 */
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Mergefield.Engine.Tests.Storage;

/// <summary>A number stored as text reads back and is saved as the very text a text write of it would give.</summary>
public class NumberTextTests
{
    /// <summary>
    /// Zero, both signs and the two ends of long. long.MinValue has no positive counterpart, so
    /// formatting that first negates the number would go wrong on it.
    /// </summary>
    public static TheoryData<long> Numbers => new() { 0, 7, -42, long.MaxValue, long.MinValue };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_memory_store_keeps_a_number_that_reads_as_its_text_and_commits_like_a_text_write(long n)
    {
        var store = new MemoryPreferenceStore();
        // An integer goes in first, so the number write must also change the key's kind. GetInt
        // then falls back to 0 even when n would fit an int.
        store.SetInt("long_coin", 3);
        store.SetNumberText("long_coin", n);

        Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString("long_coin"));
        Assert.Equal(PreferenceKind.Text, store.KindOf("long_coin"));
        Assert.Equal(0, store.GetInt("long_coin"));
        Assert.True(store.TryGetNumberText("long_coin", out long back));
        Assert.Equal(n, back);
        // One commit for SetInt and one for SetNumberText; the reads in between add none.
        Assert.Equal(2, store.Commits.Count);
        Assert.Equal(["long_coin"], store.Commits[1]);

        store.SetString("long_coin", "abc"); // a text write replaces the number
        Assert.False(store.TryGetNumberText("long_coin", out _));
        Assert.Equal("abc", store.GetString("long_coin"));
        store.DeleteKey("long_coin");
        Assert.False(store.HasKey("long_coin"));
    }

    [Fact]
    public void The_memory_store_records_commits_of_transactions_and_failed_saves_without_a_list_per_write()
    {
        var store = new MemoryPreferenceStore();
        var commits = store.Commits; // a live view
        using (store.BeginTransaction())
        {
            store.SetNumberText("long_coin", 5);
            store.SetString("current_team", "{}");
        }
        // Writes that fail to save add no commit. Their keys wait, and RetrySaving commits both as
        // one entry, in the order they were written.
        store.FailSavesWith = "disk full";
        store.SetInt("level_unlock", 2);
        store.SetNumberText("long_coin", 6);
        Assert.Single(commits);
        store.FailSavesWith = null;
        Assert.True(store.RetrySaving());

        Assert.Equal([["long_coin", "current_team"], ["level_unlock", "long_coin"]], commits.Select(c => c.ToArray()));

        for (int i = 0; i < 100; i++) store.SetNumberText("long_coin", i); // warm
        // The counter is read only after the warm-up, so first-use costs stay out of the
        // measurement. The loop covers the write and the typed read together.
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            store.SetNumberText("long_coin", i);
            store.TryGetNumberText("long_coin", out _);
        }
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - start);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_disk_store_saves_a_number_as_the_text_row_a_text_write_saves(long n)
    {
        using var dir = new TempDir();
        string text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The same value goes to three profiles by three routes: a commit of the number alone, a
        // commit shared with another key, and a plain text write that serves as the reference.
        string byNumber = dir.File("number.db"), byText = dir.File("text.db"), withOthers = dir.File("others.db");
        using (var store = new SqlitePreferenceStore(byNumber, new Log()))
        {
            IPreferenceStore prefs = store;
            prefs.SetInt("long_coin", 3);
            prefs.SetNumberText("long_coin", n); // a commit of numbers alone
            Assert.Equal(text, prefs.GetString("long_coin"));
            Assert.Equal(PreferenceKind.Text, prefs.KindOf("long_coin"));
            Assert.Equal(0, prefs.GetInt("long_coin"));
            Assert.True(prefs.TryGetNumberText("long_coin", out long back));
            Assert.Equal(n, back);
        }
        using (var store = new SqlitePreferenceStore(withOthers, new Log()))
        {
            IPreferenceStore prefs = store;
            using (prefs.BeginTransaction()) // one commit of the number with other writes
            {
                prefs.SetNumberText("long_coin", n);
                prefs.SetString("current_team", "{}");
            }
        }
        using (var store = new SqlitePreferenceStore(byText, new Log())) store.SetString("long_coin", text);

        // The stores are disposed by now, so these are the rows that a closed profile holds.
        Assert.Equal(Row(byText), Row(byNumber));
        Assert.Equal(Row(byText), Row(withOthers));
        using var reopened = new SqlitePreferenceStore(byNumber, new Log());
        Assert.Equal(text, reopened.GetString("long_coin"));
        Assert.False(reopened.TryGetNumberText("long_coin", out _)); // read from disk: a text like any other
        ((IPreferenceStore)reopened).SetString("long_coin", "abc");
        Assert.False(reopened.TryGetNumberText("long_coin", out _));
        Assert.Equal("abc", reopened.GetString("long_coin"));
    }

    /// <summary>The coin balance is committed at every hit in a fight: once warm, such a commit makes nothing on the caller's thread.</summary>
    [Fact]
    public void A_warm_number_commit_on_disk_allocates_nothing_and_the_row_holds_the_last_one()
    {
        using var dir = new TempDir();
        string path = dir.File("profile.db");
        long allocated;
        using (var store = new SqlitePreferenceStore(path, new Log()))
        {
            IPreferenceStore prefs = store;
            prefs.SetString("current_team", "{}");
            // Warm, past a checkpoint; a first negative number makes the culture's sign once for the process.
            for (long i = 0; i < 300; i++) prefs.SetNumberText("long_coin", i % 2 == 0 ? 1000 + i : -1000 - i);
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (long i = 0; i < 100; i++) prefs.SetNumberText("long_coin", -5_000_000_000L + i * 977);
            // Taken before the checks below, because GetString and the assertions may allocate on
            // this thread too.
            allocated = GC.GetAllocatedBytesForCurrentThread() - start;

            Assert.True(prefs.TryGetNumberText("long_coin", out long last));
            // 99 * 977 is 96723, so the last of the hundred writes is -5000000000 + 96723 =
            // -4999903277, which is also outside the range of an int.
            Assert.Equal(-5_000_000_000L + 99 * 977, last);
            Assert.Equal("-4999903277", prefs.GetString("long_coin"));
            Assert.Null(store.SaveProblem);
        }
        Assert.Equal(0L, allocated);
        // Kind 1 is text, the integer column is NULL, and the quotes show that the digits are
        // stored as text.
        Assert.Equal("1 null '-4999903277'", Row(path));
    }

    /// <summary>
    /// Reads the raw row over a connection of its own, not through the store. typeof and quote
    /// reveal the storage class as well as the value, so the integer 5 and the text '5' give
    /// different results. Pooling is off so that disposal really closes the file.
    /// </summary>
    private static string Row(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT kind, typeof(int_value), quote(text_value) FROM prefs WHERE key = 'long_coin'";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        return $"{r.GetValue(0)} {r.GetValue(1)} {r.GetValue(2)}";
    }
}
