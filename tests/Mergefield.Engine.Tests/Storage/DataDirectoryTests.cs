/*
 * Checks how the data folder is chosen, how a profile in an earlier folder is carried over, and
 * how the folder is held by one user at a time. DataDirectory.Resolve gets its environment through
 * a lookup function, and in some tests the system too, so variables of the machine running the
 * tests do not decide the result. The folders themselves are real and lie under a temporary root,
 * because Resolve creates and moves them.
 */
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
        // Attribute arguments must be constants, so the rows write {root} for a temporary folder
        // whose path is known only at run time.
        string Fill(string s) => s.Replace("{root}", tmp.Path, StringComparison.Ordinal);
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg == null ? null : Fill(xdg), ["HOME"] = Fill(home) };
        // Only the word "override" becomes a path. Null and blanks go through as they are, which
        // shows that a blank override counts as none.
        string? over = overrideDir == "override" ? Path.Combine(tmp.Path, "override") : overrideDir;

        string dir = DataDirectory.Resolve(over, k => env.GetValueOrDefault(k));

        // A relative or empty XDG_DATA_HOME is passed over in favour of HOME, as the third and
        // fourth rows show.
        Assert.Equal(Fill(expected), dir);
        Assert.True(Directory.Exists(dir), $"{dir} is missing");
        Assert.Equal(Path.Combine(dir, "profile.db"), DataDirectory.ProfilePath(dir));
    }
}

public class PlatformDataDirectoryTests
{
    [Theory]
    [InlineData(DesktopSystem.Windows, "{root}/local/Mergefield")]
    [InlineData(DesktopSystem.MacOS, "{root}/home/Library/Application Support/Mergefield")]
    [InlineData(DesktopSystem.Linux, "{root}/home/.local/share/mergefield")]
    public void Each_system_has_its_own_folder_for_app_data(DesktopSystem system, string expected)
    {
        using var tmp = new TempDir();
        var env = Environment(tmp.Path);

        // Naming the system lets one machine check the rules of all three. Each row sees the same
        // variables, so the Windows row also shows that LOCALAPPDATA is used although HOME is set.
        string dir = DataDirectory.Resolve(null, out var movedFrom, k => env.GetValueOrDefault(k), system);

        Assert.Equal(expected.Replace("{root}", tmp.Path, StringComparison.Ordinal), dir);
        Assert.True(Directory.Exists(dir));
        // Null means nothing was moved; here no earlier folder existed.
        Assert.Null(movedFrom);
    }

    /// <summary>
    /// Linux has no row because its folder is the earlier one, so there is nothing to move.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Windows, "{root}/local/Mergefield")]
    [InlineData(DesktopSystem.MacOS, "{root}/home/Library/Application Support/Mergefield")]
    public void A_profile_left_in_the_folder_of_earlier_builds_moves_whole_to_the_new_folder(DesktopSystem system, string expected)
    {
        using var tmp = new TempDir();
        var env = Environment(tmp.Path);
        string old = Path.Combine(tmp.Path, "home", ".local", "share", "mergefield");
        Directory.CreateDirectory(old);
        File.WriteAllText(DataDirectory.ProfilePath(old), "profile");
        // A second file beside the profile shows that the folder's other contents move with it.
        File.WriteAllText(Path.Combine(old, "window.json"), "{}");

        string dir = DataDirectory.Resolve(null, out var movedFrom, k => env.GetValueOrDefault(k), system);

        Assert.Equal(expected.Replace("{root}", tmp.Path, StringComparison.Ordinal), dir);
        Assert.Equal(old, movedFrom);
        Assert.Equal("profile", File.ReadAllText(DataDirectory.ProfilePath(dir)));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(dir, "window.json")));
        // The old folder is gone, so this was a move and not a copy.
        Assert.False(Directory.Exists(old));

        // Once the new folder exists, an old one (a copy restored from a backup) is left alone.
        Directory.CreateDirectory(old);
        File.WriteAllText(DataDirectory.ProfilePath(old), "older");
        // The variable still holds the old path from the first call, so the null below shows that
        // each call sets it afresh.
        Assert.Equal(dir, DataDirectory.Resolve(null, out movedFrom, k => env.GetValueOrDefault(k), system));
        Assert.Null(movedFrom);
        Assert.Equal("profile", File.ReadAllText(DataDirectory.ProfilePath(dir)));
        Assert.Equal("older", File.ReadAllText(DataDirectory.ProfilePath(old)));
    }

    [Fact]
    public void A_profile_that_cannot_be_moved_is_used_where_it_is()
    {
        using var tmp = new TempDir();
        var env = Environment(tmp.Path);
        string old = Path.Combine(tmp.Path, "home", ".local", "share", "mergefield");
        Directory.CreateDirectory(old);
        File.WriteAllText(DataDirectory.ProfilePath(old), "profile");
        // The new folder's parent cannot be made: a file stands where it would go.
        File.WriteAllText(Path.Combine(tmp.Path, "local"), "a file");

        // Windows is chosen because its folder lies under LOCALAPPDATA, the path now taken by a
        // file.
        string dir = DataDirectory.Resolve(null, out var movedFrom, k => env.GetValueOrDefault(k), DesktopSystem.Windows);

        Assert.Equal(old, dir);
        // The old folder is returned as the one in use, not reported as a source, since nothing
        // moved.
        Assert.Null(movedFrom);
        Assert.Equal("profile", File.ReadAllText(DataDirectory.ProfilePath(old)));
    }

    /// <summary>
    /// XDG_DATA_HOME is left out, so the lookup gives null for it and HOME decides on Linux.
    /// </summary>
    private static Dictionary<string, string?> Environment(string root) => new()
    {
        ["HOME"] = Path.Combine(root, "home"),
        ["LOCALAPPDATA"] = Path.Combine(root, "local"),
    };
}

public class DataFolderLockTests
{
    [Fact]
    public void A_second_holder_of_the_same_folder_is_refused_until_the_first_lets_go()
    {
        using var dir = new TempDir();
        using (var first = DataFolderLock.TryAcquire(dir.Path, out var error))
        {
            Assert.NotNull(first);
            // The refusal is a null result with a reason, not an exception, and it holds even
            // within one process.
            Assert.Null(DataFolderLock.TryAcquire(dir.Path, out error));
            Assert.Equal($"the game is already running with the data folder {dir.Path}", error);
        }
        // The end of the block above disposed the first lock, and that alone frees the folder.
        using var again = DataFolderLock.TryAcquire(dir.Path, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_data_folder_path_too_long_for_the_profile_is_refused_before_anything_is_created()
    {
        using var dir = new TempDir();
        // Each name is 200 characters, and with their separators they add 402 to the root, so the
        // path passes 400 however short the temporary folder's own path is.
        string deep = Path.Combine(dir.Path, new string('d', 200), new string('e', 200));
        var e = Assert.Throws<ArgumentException>(() => DataDirectory.Resolve(deep, _ => null));
        Assert.Contains("at most 400", e.Message);
        // The length is checked first, so a refused path leaves no folder behind.
        Assert.False(Directory.Exists(deep), $"{deep} exists");
    }
}
