using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;

namespace Mergefield.Game.Tests.Saving;

/// <summary>
/// The journal is emptied into the profile on a worker while commits go on. A kill at any moment of that (before,
/// during or after a checkpoint) keeps every commit the writer saw return, and the journal left behind is still
/// recognised as the profile's own, not kept aside as a stranger's.
/// </summary>
public class CheckpointKillTests
{
    [Fact]
    public async Task Kills_around_the_workers_checkpoints_lose_no_commit()
    {
        var random = new Random(12);
        using var dir = new TempFolder();
        string db = dir.File("profile.db");
        int lastSeen = 0;
        var number = System.Globalization.CultureInfo.InvariantCulture;

        for (int run = 0; run < 5; run++)
        {
            int atStart = lastSeen;
            using (var probe = new ProbeProcess("churn", db))
            {
                string? opened = await probe.ReadUntil(l => l.StartsWith("opened ", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
                Assert.True(opened is not null, $"run {run}: the probe did not start: {string.Join("\n", probe.Errors.TakeLast(10))}");
                Assert.Equal(lastSeen, int.Parse(opened![7..], number));
                // Long enough for a few bursts, so the kill lands before, inside or after a checkpoint.
                await Task.Delay(random.Next(1200, 3000));
                await probe.KillAndDrain();
                Assert.Empty(probe.Errors);
                lastSeen = probe.Lines.Where(l => l.StartsWith("commit ", StringComparison.Ordinal))
                    .Select(l => int.Parse(l[7..], number)).DefaultIfEmpty(lastSeen).Max();
            }

            // Each commit writes two pages to the journal (its row's and page 1 with the file's id): had it never been
            // emptied, it would hold them all.
            long journal = File.Exists(db + "-wal") ? new FileInfo(db + "-wal").Length : 0;
            int commits = lastSeen - atStart;
            Assert.True(journal < commits * 2L * 4096, $"run {run}: the journal ({journal} bytes after {commits} commits) was never emptied");

            var log = new Log();
            using var store = new SqlitePreferenceStore(db, log);
            Assert.Null(store.ForeignJournalKeptAt);
            Assert.Empty(log.Lines);
            // The commit whose line was not printed yet may be on disk too.
            int value = store.GetInt("churn");
            Assert.InRange(value, lastSeen, lastSeen + 1);
            lastSeen = value;
        }
    }
}
