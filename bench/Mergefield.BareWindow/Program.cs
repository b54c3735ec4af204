using System.Diagnostics;
using System.Globalization;
using Mergefield.Desktop.Window;
using Raylib_cs;

namespace Mergefield.BareWindow;

/// <summary>
/// A bare Raylib window of the game's size and flags that clears and shows one frame, then says how long after its
/// process started that was, in the words of the game's "--stats" first-frame line. Mergefield.Bench first-frames
/// runs it and the game in turn.
/// </summary>
public static class Program
{
    public static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game draws without multisampling (RenderSettings.Light).
        Raylib.SetConfigFlags(WindowFlags.Opening(multisampling: false));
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
