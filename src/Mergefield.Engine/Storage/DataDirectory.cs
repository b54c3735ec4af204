namespace Mergefield.Engine.Storage;

/// <summary>The desktop systems whose folder for app data differs.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>Where the player's files live on the desktop.</summary>
public static class DataDirectory
{
    /// <summary>The folder's name on Linux, lower case like the other XDG folders.</summary>
    public const string FolderName = "mergefield";

    /// <summary>The folder's name on Windows and macOS, as their apps name theirs.</summary>
    public const string AppFolderName = "Mergefield";

    /// <summary>SQLite refuses file paths of 512 bytes and more; this leaves room for "/profile.db-journal" and non-ASCII names.</summary>
    public const int MaxPathLength = 400;

    public static DesktopSystem Current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>
    /// The <c>--data-dir</c> override when given, else the system's folder for app data: on Linux
    /// <c>$XDG_DATA_HOME/mergefield</c>, else <c>~/.local/share/mergefield</c>; on Windows
    /// <c>%LOCALAPPDATA%\Mergefield</c>; on macOS <c>~/Library/Application Support/Mergefield</c>. Earlier builds
    /// used the Linux folder everywhere: a profile found there on Windows or macOS is moved to the new folder while
    /// the new one does not exist yet (<paramref name="movedFrom"/> says from where), or used where it is when it
    /// cannot be moved. The folder is created if missing; the full path is returned.
    /// </summary>
    public static string Resolve(string? overrideDir, out string? movedFrom, Func<string, string?>? environment = null, DesktopSystem? system = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        movedFrom = null;
        string dir;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            dir = Path.GetFullPath(overrideDir);
        }
        else
        {
            switch (system ?? Current)
            {
                case DesktopSystem.Windows:
                    dir = Path.Combine(LocalAppData(environment), AppFolderName);
                    dir = Adopt(XdgFolder(environment), dir, out movedFrom);
                    break;
                case DesktopSystem.MacOS:
                    dir = Path.Combine(Home(environment), "Library", "Application Support", AppFolderName);
                    dir = Adopt(XdgFolder(environment), dir, out movedFrom);
                    break;
                default:
                    dir = XdgFolder(environment);
                    break;
            }
        }
        if (dir.Length > MaxPathLength)
            throw new ArgumentException($"the path is {dir.Length} characters long; the profile needs a folder path of at most {MaxPathLength}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The folder without the move note, for callers with nothing to say about it.</summary>
    public static string Resolve(string? overrideDir, Func<string, string?>? environment = null, DesktopSystem? system = null) =>
        Resolve(overrideDir, out _, environment, system);

    /// <summary>The profile database inside a data folder.</summary>
    public static string ProfilePath(string dataDir) => Path.Combine(dataDir, "profile.db");

    /// <summary><c>$XDG_DATA_HOME/mergefield</c>, else <c>~/.local/share/mergefield</c>.</summary>
    private static string XdgFolder(Func<string, string?> environment)
    {
        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(Path.Combine(xdg, FolderName));
        return Path.GetFullPath(Path.Combine(Home(environment), ".local", "share", FolderName));
    }

    private static string Home(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) throw new InvalidOperationException("No home folder is known; pass --data-dir.");
        return home;
    }

    private static string LocalAppData(Func<string, string?> environment)
    {
        string? local = environment("LOCALAPPDATA");
        if (string.IsNullOrWhiteSpace(local) || !Path.IsPathRooted(local))
            local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrWhiteSpace(local)) throw new InvalidOperationException("No folder for app data is known; pass --data-dir.");
        return Path.GetFullPath(local);
    }

    /// <summary>
    /// The new folder, with the profile of an earlier build's folder moved into it when the new one does not exist yet;
    /// the old folder when that move fails (another volume, a running copy holding its files): nothing is left behind.
    /// </summary>
    private static string Adopt(string oldDir, string newDir, out string? movedFrom)
    {
        movedFrom = null;
        if (Directory.Exists(newDir) || !File.Exists(ProfilePath(oldDir))) return newDir;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(newDir)!);
            Directory.Move(oldDir, newDir);
            movedFrom = oldDir;
            return newDir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return oldDir;
        }
    }
}
