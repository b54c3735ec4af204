using System.Globalization;

namespace Mergefield.Desktop.Replays;

/// <summary>The data folder's replays/: one file per session, named by when it began; the newest ten are kept.</summary>
internal static class ReplayFolder
{
    public const string Name = "replays";
    public const string Extension = ".replay";
    public const int Kept = 10;

    /// <summary>Makes the folder, drops all but the newest <see cref="Kept"/> - 1 replays, and names the next one.</summary>
    public static string NextPath(string dataDir, DateTime now)
    {
        string dir = Path.Combine(dataDir, Name);
        Directory.CreateDirectory(dir);
        var old = Directory.GetFiles(dir, "*" + Extension).Order(StringComparer.Ordinal).ToList();
        foreach (var f in old.Take(Math.Max(0, old.Count - (Kept - 1))))
        {
            try
            {
                File.Delete(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One left over is no harm; the next session tries again.
            }
        }
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, $"session-{stamp}{Extension}");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"session-{stamp}-{n}{Extension}");
        return path;
    }
}
