using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Mergefield.Bench;

/// <summary>
/// The yardstick for start-up: a bare Raylib window of the game's size that clears and shows one frame, then says
/// how long after its process started that was (compare with the game's "--stats" first-frame line).
/// Run as: Mergefield.Bench bare-window (under a virtual screen).
/// </summary>
internal static class BareWindow
{
    public const string Argument = "bare-window";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "bare");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare window: first frame {(DateTime.Now - self.StartTime).TotalMilliseconds:F0} ms after the process started"));
        Raylib.CloseWindow();
        return 0;
    }
}
