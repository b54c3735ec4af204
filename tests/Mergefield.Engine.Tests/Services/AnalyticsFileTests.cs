/*
 * Checks the event logs that hold one JSON object per line, and the in-memory recorders that can
 * take their place. Each file test gives JsonlAnalytics or JsonlAttribution a path in a temporary
 * folder of its own, sends events, and disposes the writer before it reads the file back and
 * parses it line by line. Write failures are not thrown at the caller; they are seen through the
 * Log handed to the writer. The recorders touch no file and are made to throw on demand.
 */
using System.Text.Json;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;

namespace Mergefield.Engine.Tests.Services;

public class AnalyticsFileTests
{
    /// <summary>
    /// The seven-hour offset and the 123 milliseconds are there to be seen in the output: a writer
    /// that skipped the change to UTC or dropped the fraction would give a different text.
    /// </summary>
    private static readonly DateTimeOffset When = new(2025, 6, 1, 12, 30, 45, 123, TimeSpan.FromHours(7));

    [Fact]
    public void Each_event_is_one_json_line_with_its_time_name_and_typed_parameters()
    {
        using var dir = new TempDir();
        var path = dir.File("analytics.jsonl");
        var log = new Log();
        using (var a = new JsonlAnalytics(path, log, () => When))
        {
            a.LogEvent("level_passed", "level", "5");
            // One parameter of each type: text, double and long. The note holds a line break,
            // quotes and letters outside ASCII, so a break written raw would split the event over
            // two lines.
            a.LogEvent("ad_impression",
                new AnalyticsParameter("ad_platform", "AppLovin"),
                new AnalyticsParameter("value", 0.0125),
                new AnalyticsParameter("count", 3L),
                new AnalyticsParameter("note", "line\nbreak \"quoted\" ünï"));
        }
        // A second writer appends, it does not replace.
        using (var a = new JsonlAnalytics(path, log, () => When)) a.LogEvent("ads_count 3 at level 7", "7", "7");

        var lines = File.ReadAllLines(path);
        // Two events from the first writer and one from the second. A second writer that replaced
        // the file would leave one line, and an unescaped line break would give four.
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        // 12:30:45.123 at +07:00 is 05:30:45.123 in UTC.
        Assert.Equal("2025-06-01T05:30:45.123Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("level_passed", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("5", first.RootElement.GetProperty("params").GetProperty("level").GetString());

        using var second = JsonDocument.Parse(lines[1]);
        var p = second.RootElement.GetProperty("params");
        Assert.Equal("AppLovin", p.GetProperty("ad_platform").GetString());
        Assert.Equal(0.0125, p.GetProperty("value").GetDouble());
        Assert.Equal(JsonValueKind.Number, p.GetProperty("count").ValueKind);
        Assert.Equal(3, p.GetProperty("count").GetInt64());
        Assert.Equal("line\nbreak \"quoted\" ünï", p.GetProperty("note").GetString());

        using var third = JsonDocument.Parse(lines[2]);
        // The name goes out as given, spaces and digits included.
        Assert.Equal("ads_count 3 at level 7", third.RootElement.GetProperty("event").GetString());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Attribution_writes_its_map_and_a_stopped_service_writes_nothing()
    {
        using var dir = new TempDir();
        var path = dir.File("attribution.jsonl");
        using (var a = new JsonlAttribution(path, new Log(), clock: () => When))
        {
            a.SendEvent("level_passed", new Dictionary<string, string> { ["level"] = "5" });
            // Stopped while the file is still open: the event before this stays and the one after
            // it leaves no line, which Assert.Single checks below.
            a.IsStopped = true;
            a.SendEvent("unique_user", new Dictionary<string, string> { ["1"] = "1" });
        }

        var line = Assert.Single(File.ReadAllLines(path));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("level_passed", doc.RootElement.GetProperty("event").GetString());
        // Attribution puts its map under "values", where analytics uses "params".
        Assert.Equal("5", doc.RootElement.GetProperty("values").GetProperty("level").GetString());
    }

    [Fact]
    public void An_unwritable_file_drops_events_with_one_log_line_and_never_throws()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "blocked");
        Directory.CreateDirectory(path); // a folder where the file should be
        var log = new Log();
        using var a = new JsonlAnalytics(path, log);

        a.LogEvent("one", "k", "v");
        a.LogEvent("two", "k", "v");

        // Two events failed but only one line was logged: the failure is reported when it begins,
        // not once per event.
        Assert.Contains("could not write", Assert.Single(log.Lines));
    }

    /// <summary>Events written while the disk is full wait in memory, a bounded number of them, and are written in order when space returns.</summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(JsonLinesFile.MostWaitingLines + 5, false)]
    [InlineData(3, true)]
    public void A_full_disk_keeps_the_events_written_meanwhile_and_writes_them_when_space_returns(int whileFull, bool spaceAtTheEnd)
    {
        // Where the device does not exist the test returns early and passes without checking
        // anything.
        if (!File.Exists("/dev/full")) return; // the full device stands in for a full disk
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "analytics.jsonl");
        var real = Path.Combine(dir.Path, "real.jsonl");
        File.WriteAllText(real, "{\"event\":\"before\"}\n");
        // The writer sees an ordinary path, but each write through the link fails for lack of
        // space.
        File.CreateSymbolicLink(path, "/dev/full");
        var log = new Log();
        var a = new JsonlAnalytics(path, log);

        for (int i = 0; i < whileFull; i++) a.LogEvent($"kept{i}", "k", "v");
        Assert.Contains("could not write", Assert.Single(log.Lines));

        // Deleting the link leaves its target alone. The same writer stays in use, so it must
        // reach the new target through the unchanged path.
        File.Delete(path);
        File.CreateSymbolicLink(path, real); // space again
        // Waiting lines are written either ahead of the next event or, when none comes, by Dispose
        // alone.
        if (!spaceAtTheEnd) a.LogEvent("after", "k", "v");
        a.Dispose();
        var expected = new List<string> { "before" };
        // The oldest lines are the ones kept. With five events more than the limit, kept0 up to
        // kept(limit - 1) are written and the last five are lost, yet "after" still follows them.
        expected.AddRange(Enumerable.Range(0, Math.Min(whileFull, JsonLinesFile.MostWaitingLines)).Select(i => $"kept{i}"));
        if (!spaceAtTheEnd) expected.Add("after");
        var lines = File.ReadAllLines(real);
        Assert.Equal(expected, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        if (!spaceAtTheEnd) Assert.Contains("works again", log.Lines[^1]);
        // The 5 is the surplus in the second data row, so the two must change together. The count
        // stands in the same log line as "works again".
        if (whileFull > JsonLinesFile.MostWaitingLines) Assert.Contains("5 event(s) could not be kept", log.Lines[^1]);
    }

    [Fact]
    public void A_line_cut_by_a_kill_is_dropped_so_that_every_line_is_whole()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "attribution.jsonl");
        // The second line stops inside a string and has no line end, as when a process dies in the
        // middle of a write.
        File.WriteAllText(path, "{\"event\":\"whole\"}\n{\"event\":\"cu");
        using (var a = new JsonlAttribution(path, new Log())) a.SendEvent("next", new Dictionary<string, string> { ["level"] = "2" });
        var lines = File.ReadAllLines(path);
        // Had the cut tail stayed, "next" would have been joined to it and the line would not
        // parse.
        Assert.Equal(["whole", "next"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
    }

    [Fact]
    public void The_recording_fakes_keep_events_and_fail_on_demand()
    {
        var analytics = new RecordingAnalytics();
        analytics.LogEvent("ad_impression", new AnalyticsParameter("value", 0.5), new AnalyticsParameter("currency", "USD"));
        Assert.Equal(0.5, analytics.Events[0]["value"]);
        Assert.Equal("USD", analytics.Events[0]["currency"]);

        analytics.ThrowOnLog = new InvalidOperationException("analytics down");
        Assert.Throws<InvalidOperationException>(() => analytics.LogEvent("x", "k", "v"));
        // Still the one event from before: a call that throws is not recorded.
        Assert.Single(analytics.Events);

        var attribution = new RecordingAttribution { ThrowOnSend = new IOException("offline") };
        Assert.Throws<IOException>(() => attribution.SendEvent("x", new Dictionary<string, string>()));
    }
}
