using Mergefield.Desktop.Tests.Driving;
using Mergefield.Desktop.Tests.Isolation;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// The simulator's verbs through the real program, which plays them in a process of its own with the collector set
/// for many worlds: that process's output and exit code are the program's.
/// </summary>
public sealed class SimulateVerbTests : IDisposable
{
    private readonly TempFolder _temp = new("mergefield-verb-");

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("", 0)]
    [InlineData("band=0-1", 1)] // a failed check is the exit code of the program started
    public void Simulate_runs_in_its_own_process_and_passes_back_its_output_and_exit_code(string check, int expected)
    {
        string outDir = Path.Combine(_temp.Path, "out");
        var args = new List<string> { "simulate", "--levels", "1-2", "--runs", "2", "--out", outDir };
        if (check.Length > 0) args.AddRange(new[] { "--check", check });
        var r = ChildProcess.Run(ChildProcess.StartInfo(_temp.Path, GameWindow.ProgramPath, args), TimeSpan.FromMinutes(3));

        Assert.True(expected == r.Code, $"exit {r.Code}\n{r.Out}\n{r.Err}");
        Assert.Contains("2 runs of levels 1-2", r.Out);
        Assert.Contains("collections", r.Err);
        Assert.True(File.Exists(Path.Combine(outDir, "runs.csv")));
    }

    [Fact]
    public void A_misspelt_verb_is_named_as_one()
    {
        var r = ChildProcess.Run(ChildProcess.StartInfo(_temp.Path, GameWindow.ProgramPath, new[] { "simulte", "--runs", "5" }), TimeSpan.FromMinutes(1));
        Assert.Equal(2, r.Code);
        Assert.Contains("unknown verb 'simulte'", r.Err);
    }
}
