namespace Mergefield.Engine.Storage;

/// <summary>Where the player's files live on the desktop.</summary>
public static class DataDirectory
{
    public const string FolderName = "mergefield";

    /// <summary>SQLite refuses file paths of 512 bytes and more; this leaves room for "/profile.db-journal" and non-ASCII names.</summary>
    public const int MaxPathLength = 400;

    /// <summary>
    /// The <c>--data-dir</c> override when given, else <c>$XDG_DATA_HOME/mergefield</c>, else
    /// <c>~/.local/share/mergefield</c>. The folder is created if missing; the full path is returned.
    /// </summary>
    public static string Resolve(string? overrideDir, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string dir;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            dir = overrideDir;
        }
        else
        {
            // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
            string? xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            {
                dir = Path.Combine(xdg, FolderName);
            }
            else
            {
                string? home = environment("HOME");
                if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                if (string.IsNullOrWhiteSpace(home)) throw new InvalidOperationException("No home folder is known; pass --data-dir.");
                dir = Path.Combine(home, ".local", "share", FolderName);
            }
        }
        dir = Path.GetFullPath(dir);
        if (dir.Length > MaxPathLength)
            throw new ArgumentException($"the path is {dir.Length} characters long; the profile needs a folder path of at most {MaxPathLength}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The profile database inside a data folder.</summary>
    public static string ProfilePath(string dataDir) => Path.Combine(dataDir, "profile.db");
}
