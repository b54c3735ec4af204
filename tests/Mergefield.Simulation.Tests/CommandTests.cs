/*
 * Runs SimulateCommand.Run inside the test process, with string writers in place of the console,
 * and judges it by exit code, the two output streams and the files it leaves. Bad arguments must
 * end with the usage exit code before any battle is played. Accepted ones play small real
 * simulations into folders below a scratch path that Dispose removes. The Simulate helper plays
 * one fixed seed and range with a chosen number of jobs, so that the resulting files can be
 * compared byte for byte.
 */
namespace Mergefield.Simulation.Tests;

/// <summary>The simulate command from the outside: its options, its files, and files that do not depend on the jobs.</summary>
public sealed class CommandTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The command or the test creates the folder when it needs it, so
    /// Dispose has to allow for a folder that never existed.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mergefield-sim-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The last two rows fail for different reasons. 2147483646-2147483647 fits a 32-bit integer
    /// and is refused by the level limit, while 99999999999 does not fit and gets the message about
    /// the form. Ranges starting at 0 or running backwards get that message too.
    /// </summary>
    [Theory]
    [InlineData("--levels", "0-5", "--levels needs A-B")]
    [InlineData("--levels", "7-3", "--levels needs A-B")]
    [InlineData("--levels", "5", "--levels needs A-B")]
    [InlineData("--runs", "0", "--runs needs a whole number")]
    [InlineData("--runs", "many", "--runs needs a whole number")]
    [InlineData("--jobs", "-2", "--jobs needs a whole number")]
    [InlineData("--seed", "1.5", "--seed needs an integer")]
    [InlineData("--adverts", "some", "--adverts needs 'none', 'all' or a list of bonus,free,reinforce,evolution,daily,addcoin")]
    [InlineData("--out", " ", "--out needs a non-empty value")]
    [InlineData("--colour", "red", "unknown option '--colour'")]
    [InlineData("--levels", "2147483646-2147483647", "--levels goes up to level 1,000,000")]
    [InlineData("--levels", "1-99999999999", "--levels needs A-B")]
    public void A_bad_value_is_a_clear_error_with_exit_code_2(string option, string value, string message)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        int code = SimulateCommand.Run(new[] { option, value }, stdout, stderr, stderrIsTerminal: false);

        Assert.Equal(SimulateCommand.ExitUsage, code);
        Assert.Contains(message, stderr.ToString());
        Assert.Contains("Usage: Mergefield simulate", stderr.ToString());
        // Usage errors go to stderr alone, so a caller that captures stdout receives no stray
        // text.
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void More_levels_than_can_be_counted_are_refused()
    {
        var stderr = new StringWriter();
        // The last level is exactly the highest one allowed, so the range passes by itself. It is
        // the product, 5,000,000,000 levels played, that is refused.
        int code = SimulateCommand.Run(new[] { "--levels", "1-1000000", "--runs", "5000" }, new StringWriter(), stderr, false);
        Assert.Equal(SimulateCommand.ExitUsage, code);
        Assert.Contains("5,000 runs of 1,000,000 levels are more than", stderr.ToString());
    }

    [Fact]
    public void The_work_is_estimated_before_it_starts()
    {
        var s = SimulationSettings.Parse(new[] { "--levels", "1-99999", "--jobs", "4" }).Settings!;
        // No --runs is given, so the 20 is the default. 20 runs of 99,999 levels are 1,999,980
        // levels, and at 1.5 battles a level that gives 2,999,970. The 20 hours are then divided
        // by 4 jobs to give 5.
        Assert.Equal("simulate: 20 runs x 99,999 levels, about 2,999,970 battles: roughly 20 h of one core, 5 h on 4 jobs", SimulateCommand.Estimate(s, s.Runs));
    }

    /// <summary>A folder that cannot take the files is found before the first battle: the work here would take hours.</summary>
    [Theory]
    [InlineData("runs.csv")]
    [InlineData("levels.csv")]
    [InlineData("win-rates.png")]
    public void An_output_folder_that_cannot_be_written_is_refused_before_any_battle(string blocked)
    {
        string dir = Path.Combine(_dir, "out");
        // A folder that already has the report's name blocks that file while its parent stays
        // writable, so the command has to look at each report name and not just at the output
        // folder.
        Directory.CreateDirectory(Path.Combine(dir, blocked));
        var stderr = new StringWriter();
        int code = SimulateCommand.Run(new[] { "--levels", "1-5000", "--runs", "200", "--out", dir }, new StringWriter(), stderr, false);

        Assert.Equal(SimulateCommand.ExitUsage, code);
        Assert.Contains($"is a folder, so {blocked} cannot be written there", stderr.ToString());
        // Only the blocking folder may remain, so testing whether the folder can be written must
        // leave nothing behind.
        Assert.Equal(new[] { blocked }, Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void An_output_folder_under_a_file_is_refused()
    {
        string file = Path.Combine(_dir, "file");
        // The scratch folder must exist before the file can be written into it. The requested
        // output folder is then below a plain file, where no folder can be created.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(file, "not a folder");
        var stderr = new StringWriter();
        Assert.Equal(SimulateCommand.ExitUsage, SimulateCommand.Run(new[] { "--out", Path.Combine(file, "sub") }, new StringWriter(), stderr, false));
        Assert.Contains("cannot write to the output folder", stderr.ToString());
    }

    [Fact]
    public void A_value_without_its_option_argument_is_an_error()
    {
        var stderr = new StringWriter();
        Assert.Equal(SimulateCommand.ExitUsage, SimulateCommand.Run(new[] { "--runs" }, new StringWriter(), stderr, false));
        Assert.Contains("--runs needs a value", stderr.ToString());
    }

    [Fact]
    public void Help_explains_every_option_on_stdout()
    {
        var stdout = new StringWriter();
        Assert.Equal(SimulateCommand.ExitOk, SimulateCommand.Run(new[] { "--help" }, stdout, new StringWriter(), false));
        foreach (var option in new[] { "--levels", "--runs", "--seed", "--jobs", "--adverts", "--out" })
            Assert.Contains(option, stdout.ToString());
    }

    [Fact]
    public void The_same_seed_gives_the_same_files_byte_for_byte_whatever_the_jobs()
    {
        // One job plays whole runs; two share three runs a level at a time, so runs move between threads; three play one each.
        string one = Simulate(jobs: 1);
        // The report names come from the command's own list, so a report added there is compared
        // here without a change to this test.
        foreach (var other in new[] { Simulate(jobs: 2), Simulate(jobs: 3) })
            foreach (var file in SimulateCommand.Files)
                Assert.True(File.ReadAllBytes(Path.Combine(one, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(other, file))), $"{file} differs");
        Assert.Equal(SimulateCommand.Files.Order(), Directory.EnumerateFiles(one).Select(Path.GetFileName).Order()); // no temporary file left

        var levels = File.ReadAllLines(Path.Combine(one, "levels.csv"));
        Assert.Equal(CsvReport.LevelsHeader, levels[0]);
        // The first column of levels.csv is the level number, so this checks one row for each of
        // levels 1 to 4, in ascending order. Invariant formatting keeps the expected digits
        // independent of the machine's culture.
        Assert.Equal(Enumerable.Range(1, 4).Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture)), levels.Skip(1).Select(l => l.Split(',')[0]));
        var runs = File.ReadAllLines(Path.Combine(one, "runs.csv"));
        Assert.Equal(CsvReport.RunsHeader, runs[0]);
        // These are the first four bytes of the PNG signature, which shows that an image was
        // written without depending on its pixels.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(Path.Combine(one, "win-rates.png"))[..4]);
    }

    [Fact]
    public void The_summary_table_goes_to_stdout_and_a_plain_progress_summary_to_stderr()
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        int code = SimulateCommand.Run(new[] { "--levels", "1-2", "--runs", "2", "--out", Path.Combine(_dir, "t") }, stdout, stderr, stderrIsTerminal: false);

        Assert.Equal(SimulateCommand.ExitOk, code);
        Assert.Contains("median tries", stdout.ToString());
        Assert.Contains("2 runs of levels 1-2", stdout.ToString());
        Assert.Contains("battles/s per job", stderr.ToString());
        // The estimate is 2 runs times 2 levels times 1.5 battles, which is 6.
        Assert.StartsWith("simulate: 2 runs x 2 levels, about 6 battles", stderr.ToString());
    }

    /// <summary>What a later merge of parts of a sweep needs: levels.csv and runs.csv again from runs.csv's rows alone.</summary>
    [Fact]
    public void Levels_csv_and_runs_csv_follow_from_the_rows_of_runs_csv_alone()
    {
        string dir = Path.Combine(_dir, "rows");
        // Adverts and two policies, so every column has values.
        SimulateCommand.Run(new[] { "--levels", "1-14", "--runs", "4", "--seed", "7", "--adverts", "bonus,evolution", "--policy", "saver,greedy", "--out", dir },
            new StringWriter(), new StringWriter(), stderrIsTerminal: false);
        string runsCsv = File.ReadAllText(Path.Combine(dir, "runs.csv"));

        var runs = RunsCsvReader.Read(runsCsv, maxTries: 30);
        // Reading the rows and printing them again must give identical text, so a column that the
        // reader loses or rounds fails here. The level statistics below must cover the same range,
        // 1 to 14, as the command was given.
        Assert.Equal(runsCsv, CsvReport.Runs(runs));
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "levels.csv")), CsvReport.Levels(LevelStats.Of(runs, 1, 14)));
    }

    private string Simulate(int jobs)
    {
        // A folder for each job count keeps the results apart, so that they can be compared
        // afterwards.
        string dir = Path.Combine(_dir, "jobs" + jobs);
        int code = SimulateCommand.Run(new[] { "--levels", "1-4", "--runs", "3", "--seed", "42", "--jobs", jobs.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", dir },
            new StringWriter(), new StringWriter(), stderrIsTerminal: false);
        // The faults code is accepted as well, because callers compare the files and not the
        // verdict. A usage error stops here with its code, before a caller tries to open files
        // that were not written.
        Assert.True(code is SimulateCommand.ExitOk or SimulateCommand.ExitFaults, $"exit code {code}");
        return dir;
    }
}
