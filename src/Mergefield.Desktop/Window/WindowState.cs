using System.Text.Json;
using System.Text.Json.Serialization;
using Mergefield.Engine.Platform;

namespace Mergefield.Desktop.Window;

/// <summary>
/// The window as the player left it: its windowed size and position and whether it was fullscreen, kept in
/// window.json in the data folder. A missing or damaged file means the defaults; nothing else depends on it.
/// </summary>
public sealed record WindowState
{
    public const string FileName = "window.json";

    [JsonPropertyName("width")] public int Width { get; init; }
    [JsonPropertyName("height")] public int Height { get; init; }
    [JsonPropertyName("x")] public int? X { get; init; }
    [JsonPropertyName("y")] public int? Y { get; init; }
    [JsonPropertyName("fullscreen")] public bool Fullscreen { get; init; }

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    /// <summary>The saved state, or null when there is none or it cannot be read (said in the log).</summary>
    public static WindowState? Load(string dataDir, Log log)
    {
        var path = PathIn(dataDir);
        if (!File.Exists(path)) return null;
        try
        {
            var state = JsonSerializer.Deserialize<WindowState>(File.ReadAllText(path));
            if (state is null || state.Width <= 0 || state.Height <= 0) throw new JsonException("no window size");
            return state;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"window: ignoring {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the state through a temporary file, so a crash mid-write leaves the old file whole.</summary>
    public void Save(string dataDir, Log log)
    {
        var path = PathIn(dataDir);
        try
        {
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"window: could not save {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Where to put a window of this size: the saved position when the window's title bar area would lie on one of
    /// the monitors, else null (let the system place it).
    /// </summary>
    public static (int X, int Y)? UsablePosition(int? x, int? y, int width, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        if (x is not { } px || y is not { } py) return null;
        // The top strip of the window must be reachable with the mouse: at least a part of it on a monitor.
        const int grab = 40;
        foreach (var m in monitors)
        {
            int left = Math.Max(px, m.X), right = Math.Min(px + width, m.X + m.Width);
            bool across = right - left >= Math.Min(grab, width);
            bool down = py >= m.Y && py + grab <= m.Y + m.Height;
            if (across && down) return (px, py);
        }
        return null;
    }
}
