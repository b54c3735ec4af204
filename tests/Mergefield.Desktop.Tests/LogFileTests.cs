/*
 * Tests the two halves of logging: Log, which decides what still passes when it is switched off,
 * and LogFile, which stamps lines with the time, appends them, rolls at a size limit and carries
 * on quietly when it cannot write. LogFile works in a real temporary folder; xunit builds a new
 * instance of the class for each test and disposes it afterwards, so no test sees another's files.
 */
using Mergefield.Desktop.Platform;
using Mergefield.Engine.Platform;

namespace Mergefield.Desktop.Tests;

/// <summary>The log a player can send: warnings and errors always, the file rolled and kept small.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly TempFolder _temp = new("mergefield-log-");
    private string _dir => _temp.Path;


    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// 0 is the current file, without a suffix; a rolled one has its number behind the name, so 2
    /// ends in .2.
    /// </summary>
    private string LogPath(int old = 0) => Path.Combine(_dir, LogFile.FileName) + (old == 0 ? "" : "." + old);

    [Fact]
    public void A_switched_off_log_still_writes_warnings_and_errors()
    {
        var written = new List<(LogLevel, string)>();
        var log = new Log((level, line) => written.Add((level, line))) { Enabled = false };
        log.Info("quiet");
        log.Warning("w");
        log.Error("e");
        log.Exception(new InvalidOperationException("boom"));
        Assert.Equal(3, written.Count);
        Assert.Equal((LogLevel.Warning, "[warning] w"), written[0]);
        Assert.Equal((LogLevel.Error, "[error] e"), written[1]);
        Assert.Contains("boom", written[2].Item2);
        Assert.DoesNotContain(log.Lines, l => l.Contains("quiet", StringComparison.Ordinal));
    }

    [Fact]
    public void Lines_are_appended_with_the_time_across_runs()
    {
        var at = new DateTime(2026, 12, 24, 8, 30, 0, DateTimeKind.Utc);
        // Disposed before the second LogFile opens, as in two runs one after the other; opening
        // must append, or the first line would be lost.
        using (var f = new LogFile(_dir, clock: () => at)) f.Write("[error] first");
        using (var f = new LogFile(_dir, clock: () => at)) f.Write("[warning] second");
        Assert.Equal(["2026-12-24 08:30:00.000Z [error] first", "2026-12-24 08:30:00.000Z [warning] second"], File.ReadAllLines(LogPath()));
    }

    [Fact]
    public void The_file_rolls_over_at_its_limit_and_keeps_the_last_three()
    {
        using (var f = new LogFile(_dir, rollBytes: 200))
        {
            // Each line is about 60 bytes with its time: three fit in a file, so 20 lines make several rolls.
            for (int i = 0; i < 20; i++) f.Write($"[error] line {i:00} " + new string('x', 20));
        }
        Assert.True(File.Exists(LogPath()), $"{LogPath()} is missing");
        for (int n = 1; n <= LogFile.Kept; n++) Assert.True(File.Exists(LogPath(n)), $"no {LogPath(n)}");
        Assert.False(File.Exists(LogPath(LogFile.Kept + 1)), $"{LogPath(LogFile.Kept + 1)} exists");
        foreach (var path in Directory.GetFiles(_dir)) Assert.True(new FileInfo(path).Length <= 200, $"{path} grew past the limit");

        // The newest lines are in the current file, the next older ones in .1, and nothing is repeated.
        Assert.Contains("line 19", File.ReadAllText(LogPath()));
        // Reading from the highest suffix down to the current file goes from oldest to newest, so
        // the numbers must already be in ascending order.
        var all = Enumerable.Range(0, LogFile.Kept + 1).Reverse().SelectMany(n => File.ReadAllLines(LogPath(n))).ToList();
        var numbers = all.Select(l => int.Parse(l.Split("line ")[1][..2], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        Assert.Equal(19, numbers[^1]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_given_up_without_stopping_the_game()
    {
        // A folder cannot be opened as a file, and an exception leaving the constructor or either
        // Write would fail the test.
        Directory.CreateDirectory(LogPath()); // a folder where the file should be
        using var f = new LogFile(_dir);
        f.Write("[error] lost");
        f.Write("[error] lost too");
        Assert.True(Directory.Exists(LogPath()), $"{LogPath()} is missing");
    }
}
