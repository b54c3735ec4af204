using Mergefield.StoreProbe;

namespace Mergefield.Game.Tests.Saving;

/// <summary>
/// The real game playing random actions on the real store, with a reader and a locker coming and going beside it,
/// SIGKILLed or SIGTERMed at random moments and restarted on the same profile: each restart opens a sound file
/// whose progress is never older than the last commit the game reported, and never puts the game's own journal
/// aside. CI runs a few kills; MERGEFIELD_KILL_RUNS sets how many (docs/saves-and-faults.md gives the command for 1000).
/// </summary>
public class RandomKillTests
{
    [Fact]
    public async Task Progress_never_goes_back_past_what_was_saved_before_a_kill()
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("MERGEFIELD_KILL_RUNS"), out int n) && n > 0 ? n : 6;
        var random = new Random(2026);
        using var dir = new TempFolder();
        string db = dir.File("profile.db");
        string? lastCommitted = null;
        Neighbours? neighbours = null;
        int commits = 0, terms = 0;

        try
        {
            for (int run = 0; run < runs; run++)
            {
                // The states the file may hold after this kill: the last one committed, or one whose commit had begun.
                var allowed = new List<string>();
                using (var probe = new ProbeProcess("play", db, run.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                {
                    string? opened = await probe.ReadUntil(l => l.StartsWith("opened ", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
                    Assert.True(opened is not null, $"run {run}: the game did not start: {string.Join("\n", probe.Errors.TakeLast(10))}");
                    if (lastCommitted is not null)
                        Assert.True(CrashPointTests.Same(ProfileDump.Decode(opened![7..]), ProfileDump.Decode(lastCommitted)), $"run {run}: the restart found another profile");
                    lastCommitted = opened![7..];
                    allowed.Add(lastCommitted);
                    // From the first profile on, so that the neighbours never make the file themselves.
                    neighbours ??= new Neighbours(db, 2026);

                    await Task.Delay(random.Next(800, 3000)); // start-up takes about a second of this
                    bool term = random.Next(2) == 0;
                    if (term) terms++;
                    await (term ? probe.TerminateAndDrain() : probe.KillAndDrain());
                    // Saves that meet the locker fail and are retried; nothing else may go wrong with the profile.
                    var wrong = probe.Errors.Where(e => e.Contains("[error] profile", StringComparison.Ordinal) && !e.Contains("in use by another program", StringComparison.Ordinal)).ToList();
                    Assert.True(wrong.Count == 0, $"run {run}: {string.Join("\n", wrong)}");
                    foreach (var line in probe.Lines.Where(l => l.EndsWith(" .", StringComparison.Ordinal)))
                    {
                        var parts = line.Split(' ');
                        if (parts[0] == "commit")
                        {
                            allowed = [parts[2]];
                            commits++;
                        }
                        else if (parts[0] == "will") allowed.Add(parts[2]);
                    }
                }

                var (problem, values) = CrashPointTests.Reopen(db);
                Assert.True(problem is null, $"run {run}: {problem}");
                var found = allowed.FirstOrDefault(s => CrashPointTests.Same(values!, ProfileDump.Decode(s)));
                Assert.True(found is not null, $"run {run}: the profile went back past the last commit before the kill");
                lastCommitted = found;
            }
        }
        finally
        {
            if (neighbours is not null) await neighbours.DisposeAsync();
        }
        Console.WriteLine($"kills: {runs} ({terms} SIGTERM), commits seen: {commits}, reader held the profile {neighbours?.Reads} times, locker {neighbours?.Locks} times");
    }
}
