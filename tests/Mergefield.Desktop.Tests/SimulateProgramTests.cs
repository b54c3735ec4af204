/*
 * Runs the program's simulate command as a child process and checks its exit code, output and
 * result files. Each test works in its own temp folder, removed by Dispose.
 */
using Mergefield.Desktop.Tests.Driving;
using Mergefield.Desktop.Tests.Isolation;

namespace Mergefield.Desktop.Tests;

/// <summary>The program's simulate command: it plays the game with no window, so it runs without any display.</summary>
public sealed class SimulateProgramTests : IDisposable
{
    private readonly TempFolder _temp = new("mergefield-simprog-");
    private string _dir => _temp.Path;


    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Simulate_runs_without_a_display_and_writes_its_files_and_summary()
    {
        // The relative "out" is resolved against the child's working folder, so the files are
        // expected under the temp folder.
        var psi = ChildProcess.StartInfo(_dir, GameWindow.ProgramPath, new[] { "simulate", "--levels", "1-2", "--runs", "2", "--out", "out" });
        // Both display variables are removed from the child's environment only, so the run cannot
        // lean on a display the test machine happens to have.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var r = ChildProcess.Run(psi, TimeSpan.FromMinutes(3));

        Assert.True(r.Code == 0, $"exit {r.Code}\n{r.Out}\n{r.Err}");
        Assert.Contains("median tries", r.Out);
        foreach (var file in new[] { "levels.csv", "runs.csv", "win-rates.png" })
            Assert.True(File.Exists(Path.Combine(_dir, "out", file)), $"no {file}");
    }

    [Fact]
    public void A_bad_simulate_option_exits_with_2_and_says_why()
    {
        // The value is a word where a number belongs, so the run should stop at reading its
        // options.
        var r = ChildProcess.Run(ChildProcess.StartInfo(_dir, GameWindow.ProgramPath, new[] { "simulate", "--runs", "none" }), TimeSpan.FromMinutes(1));
        Assert.Equal(2, r.Code);
        Assert.Contains("--runs needs a whole number", r.Err);
    }
}
