using Mergefield.Engine.Storage;

namespace Mergefield.Engine.Tests.Storage;

public class DataDirectoryTests
{
    [Theory]
    [InlineData("override", "/xdg", "/home/p", "{root}/override")]
    [InlineData(null, "{root}/xdg", "/home/p", "{root}/xdg/mergefield")]
    [InlineData(null, "relative/xdg", "{root}/home", "{root}/home/.local/share/mergefield")]
    [InlineData(null, "", "{root}/home", "{root}/home/.local/share/mergefield")]
    [InlineData("  ", null, "{root}/home", "{root}/home/.local/share/mergefield")]
    public void The_override_wins_then_xdg_data_home_then_the_home_folder_and_the_folder_is_created(string? overrideDir, string? xdg, string home, string expected)
    {
        using var tmp = new TempDir();
        string Fill(string s) => s.Replace("{root}", tmp.Path, StringComparison.Ordinal);
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg == null ? null : Fill(xdg), ["HOME"] = Fill(home) };
        string? over = overrideDir == "override" ? Path.Combine(tmp.Path, "override") : overrideDir;

        string dir = DataDirectory.Resolve(over, k => env.GetValueOrDefault(k));

        Assert.Equal(Fill(expected), dir);
        Assert.True(Directory.Exists(dir));
        Assert.Equal(Path.Combine(dir, "profile.db"), DataDirectory.ProfilePath(dir));
    }
}
