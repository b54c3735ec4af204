using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Mergefield.StoreProbe;

namespace Mergefield.Game.Tests.Saving;

/// <summary>
/// The real game on the real store, played by a script and killed just before each of its profile writes in turn:
/// after a restart the profile is exactly what it was after some whole commit, and each player action is one commit.
/// </summary>
public class CrashPointTests
{
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(120);

    private sealed record Commit(int Writes, string Dump);

    [Fact]
    public async Task A_kill_before_any_write_leaves_every_action_wholly_there_or_wholly_absent()
    {
        using var dir = new TempFolder();
        var (opened, commits, actions) = await RecordRun(dir.File("record.db"));

        // One player action, one commit: every purchase, the merge, the move, the delete and the level change.
        foreach (var (name, count) in actions.Where(a => a.Name != "battle"))
            Assert.True(count == 1, $"{name} made {count} commits");
        Assert.Contains(actions, a => a.Name == "next_level");

        int total = commits[^1].Writes;
        var points = Enumerable.Range(1, total).ToList();
        var failures = new List<string>();
        // A few children at a time; each kill point has its own profile.
        await Parallel.ForEachAsync(points, new ParallelOptions { MaxDegreeOfParallelism = 4 }, async (k, _) =>
        {
            string db = dir.File($"kill-{k}.db");
            string expected = commits.LastOrDefault(c => c.Writes < k)?.Dump ?? opened;
            string? problem = await KillBeforeWrite(db, k, expected);
            if (problem is not null) lock (failures) failures.Add($"kill before write {k}: {problem}");
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static async Task<(string Opened, List<Commit> Commits, List<(string Name, int Count)> Actions)> RecordRun(string db)
    {
        using var probe = new ProbeProcess("script", db, "0");
        int code = await probe.WaitForExit().WaitAsync(Guard);
        Assert.True(code == 0, "the scripted game failed: " + string.Join("\n", probe.Errors.TakeLast(20)));
        Assert.Equal("done", probe.Lines[^1]);
        string opened = probe.Lines.First(l => l.StartsWith("opened ", StringComparison.Ordinal))[7..];
        var commits = probe.Lines.Where(l => l.StartsWith("commit ", StringComparison.Ordinal) && l.EndsWith(" .", StringComparison.Ordinal))
            .Select(l => l.Split(' ')).Select(p => new Commit(int.Parse(p[1]), p[2])).ToList();
        var actions = probe.Lines.Where(l => l.StartsWith("action ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')).Select(p => (p[1], int.Parse(p[2]))).ToList();
        return (opened, commits, actions);
    }

    private static async Task<string?> KillBeforeWrite(string db, int k, string expected)
    {
        using (var probe = new ProbeProcess("script", db, k.ToString()))
        {
            string? line = await probe.ReadUntil(l => l.StartsWith("stopped ", StringComparison.Ordinal), Guard);
            await probe.KillAndDrain();
            if (line != $"stopped {k}") return $"the game did not reach write {k} ({line ?? "it exited"})";
        }
        return Restarted(db, expected);
    }

    /// <summary>Opens the profile as the next start would, and compares it with what must be there.</summary>
    internal static string? Restarted(string db, string expected)
    {
        var (problem, actual) = Reopen(db);
        if (problem is not null) return problem;
        var want = ProfileDump.Decode(expected);
        if (Same(actual!, want)) return null;
        var diff = want.Keys.Union(actual!.Keys).Where(key => !(want.TryGetValue(key, out var a) && actual.TryGetValue(key, out var b) && a == b))
            .Select(key => $"{key}: want {Short(want.GetValueOrDefault(key))}, found {Short(actual.GetValueOrDefault(key))}");
        return string.Join("; ", diff);
    }

    /// <summary>The profile as the next start finds it, or what stopped the store from opening it soundly.</summary>
    internal static (string? Problem, Dictionary<string, string>? Values) Reopen(string db)
    {
        var log = new Log();
        using (var store = new SqlitePreferenceStore(db, log))
        {
            if (!store.ValuesLoaded || store.MovedAsidePath is not null || store.ForeignJournalKeptAt is not null)
                return ("the store did not open the profile: " + string.Join(" | ", log.Lines), null);
        }
        if (log.Lines.Count > 0) return ("the store complained: " + string.Join(" | ", log.Lines), null);
        string integrity = ProfileDump.IntegrityCheck(db);
        if (integrity != "ok") return ("integrity check: " + integrity, null);
        return (null, ProfileDump.ReadFile(db));
    }

    internal static bool Same(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);

    private static string Short(string? s) => s is null ? "(absent)" : s.Length > 60 ? s[..60] + "…" : s;
}
