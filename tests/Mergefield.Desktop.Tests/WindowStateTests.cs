using Mergefield.Desktop.Window;
using Mergefield.Engine.Platform;

namespace Mergefield.Desktop.Tests;

/// <summary>The remembered window: written and read back, damaged files ignored, positions off every monitor dropped.</summary>
public sealed class WindowStateTests : IDisposable
{
    private readonly TempFolder _temp = new("mergefield-winstate-");
    private string _dir => _temp.Path;


    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_saved_state_comes_back_as_it_was()
    {
        var log = new Log();
        var state = new WindowState { Width = 1280, Height = 720, X = 40, Y = 60, Fullscreen = true };
        state.Save(_dir, log);
        Assert.Equal(state, WindowState.Load(_dir, log));
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(WindowState.PathIn(_dir) + ".tmp"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,2]")]
    [InlineData("""{"width":0,"height":720}""")]
    [InlineData("""{"width":"wide","height":720}""")]
    public void A_damaged_file_means_the_defaults_and_a_warning(string text)
    {
        File.WriteAllText(WindowState.PathIn(_dir), text);
        var log = new Log();
        Assert.Null(WindowState.Load(_dir, log));
        Assert.Contains(log.Lines, l => l.StartsWith("[warning] window:", StringComparison.Ordinal));
    }

    [Fact]
    public void No_file_means_the_defaults_quietly()
    {
        var log = new Log();
        Assert.Null(WindowState.Load(_dir, log));
        Assert.Empty(log.Lines);
    }

    private static readonly List<(int, int, int, int)> TwoMonitors = [(0, 0, 1920, 1080), (1920, 0, 2560, 1440)];

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2500, 300, true)]       // on the second monitor
    [InlineData(1800, 100, true)]       // across the two
    [InlineData(-300, 100, true)]       // partly off the left edge, its right part still on the screen
    [InlineData(-600, 100, false)]      // wholly off to the left
    [InlineData(5000, 100, false)]      // right of every monitor (an unplugged one)
    [InlineData(100, 1070, false)]      // title bar below the first monitor's bottom
    [InlineData(100, -20, false)]       // title bar above the top
    public void A_position_counts_only_when_the_title_bar_is_on_a_monitor(int x, int y, bool usable)
    {
        var at = WindowState.UsablePosition(x, y, 540, TwoMonitors);
        Assert.Equal(usable ? (x, y) : null, at);
    }

    [Fact]
    public void No_saved_position_or_no_monitor_leaves_the_placing_to_the_system()
    {
        Assert.Null(WindowState.UsablePosition(null, 10, 540, TwoMonitors));
        Assert.Null(WindowState.UsablePosition(10, 10, 540, []));
    }
}
