using Mergefield.Engine.Platform;
using Raylib_cs;

namespace Mergefield.Desktop;

/// <summary>
/// The --screenshot file: PNG or JPEG by its extension. Only the file's own folder is ever made, and only inside a
/// folder that exists, so a mistyped path fails with a message instead of leaving a tree of folders behind.
/// </summary>
internal static class ScreenshotFile
{
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    public static bool HasKnownExtension(string path) =>
        Extensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    /// <summary>Why the file could not be written where asked, or null when it can be; checked before the window opens.</summary>
    public static string? Problem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot {path}: {e.Message}";
        }
        string? dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || Directory.Exists(dir)) return null;
        string? above = Path.GetDirectoryName(dir);
        if (string.IsNullOrEmpty(above) || !Directory.Exists(above))
            return $"--screenshot {path}: the folder {above} does not exist (only the screenshot's own folder is made)";
        if (File.Exists(dir)) return $"--screenshot {path}: {dir} is a file, not a folder";
        return null;
    }

    /// <summary>Reads the frame just drawn (before the buffers swap) and writes it in the file's format.</summary>
    public static bool Save(string path, Log log)
    {
        if (Problem(path) is { } problem)
        {
            log.Error($"screenshot: {problem}");
            return false;
        }
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive(); // 2D draws are still batched; flush them before reading pixels
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) log.Error($"screenshot: could not write {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"screenshot: {e.Message}");
            return false;
        }
    }
}
