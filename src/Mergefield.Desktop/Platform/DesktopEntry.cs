using System.Text;
using Mergefield.Desktop.Window;

namespace Mergefield.Desktop.Platform;

/// <summary>
/// `Mergefield --install-desktop`: puts the game in a Linux desktop's menu, for this user, as the freedesktop.org
/// rules say: a desktop entry in $XDG_DATA_HOME/applications (~/.local/share/applications) that starts this very
/// program, and the game's icon in the hicolor theme beside it. Run again after moving the program; delete the
/// files it names to take the game out of the menu.
/// </summary>
internal static class DesktopEntry
{
    public const string Id = "mergefield";
    private static readonly int[] IconSizes = [32, 48, 64, 128, 256];

    public static int Install(TextWriter stdout, TextWriter stderr)
    {
        if (!OperatingSystem.IsLinux())
        {
            stderr.WriteLine("Mergefield: --install-desktop is for Linux desktops; on Windows and macOS start the program itself");
            return 1;
        }
        string? home = Environment.GetEnvironmentVariable("HOME");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string? dataHome = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg
            : !string.IsNullOrWhiteSpace(home) ? Path.Combine(home, ".local", "share") : null;
        if (dataHome is null)
        {
            stderr.WriteLine("Mergefield: --install-desktop: no home folder is known (HOME is not set)");
            return 1;
        }
        return Install(dataHome, ProgramCommand(), stdout, stderr);
    }

    /// <summary>Writes the entry and the icons under <paramref name="dataHome"/>; the entry runs <paramref name="command"/>.</summary>
    public static int Install(string dataHome, IReadOnlyList<string> command, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var written = new List<string>();
            foreach (int size in IconSizes)
            {
                var png = Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png");
                WriteWhole(png, PngFile.Encode(WindowIcon.Paint(size), size, size));
                written.Add(png);
            }
            var entry = Path.Combine(dataHome, "applications", Id + ".desktop");
            WriteWhole(entry, Encoding.UTF8.GetBytes(Text(command)));
            written.Add(entry);
            stdout.WriteLine($"Mergefield is in the desktop's menu; it starts {string.Join(' ', command)}");
            foreach (var path in written) stdout.WriteLine($"  wrote {path}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Mergefield: --install-desktop: {e.Message}");
            return 1;
        }
    }

    /// <summary>The desktop entry that starts <paramref name="command"/>.</summary>
    public static string Text(IReadOnlyList<string> command) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Name=Mergefield\n" +
        "GenericName=Merge-and-battle game\n" +
        "Comment=Merge equal fighters into stronger ones, then watch them battle\n" +
        $"Exec={string.Join(' ', command.Select(ExecArgument))}\n" +
        $"Icon={Id}\n" +
        "Terminal=false\n" +
        "Categories=Game;StrategyGame;\n" +
        // The window's X class, so the dock shows the running game under this entry.
        "StartupWMClass=Mergefield\n";

    /// <summary>
    /// One argument of Exec: in double quotes, with '"', '`', '$' and '\' escaped by a backslash and '%' doubled;
    /// then, as in every string of the file, each backslash is written twice.
    /// </summary>
    public static string ExecArgument(string arg)
    {
        var quoted = new StringBuilder("\"");
        foreach (char c in arg)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            if (c == '%') quoted.Append('%');
            quoted.Append(c);
        }
        quoted.Append('"');
        return quoted.ToString().Replace("\\", "\\\\", StringComparison.Ordinal);
    }

    /// <summary>How this program was started: its own file, or the dotnet host and the game's assembly.</summary>
    private static string[] ProgramCommand()
    {
        string process = Environment.ProcessPath ?? throw new IOException("the program's own path is not known");
        if (Path.GetFileNameWithoutExtension(process) != "dotnet") return [process];
        return [process, Path.Combine(AppContext.BaseDirectory, typeof(DesktopEntry).Assembly.GetName().Name + ".dll")];
    }

    /// <summary>Through a temporary file, so a stopped install leaves the old file or the new one, never half of one.</summary>
    private static void WriteWhole(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }
}
