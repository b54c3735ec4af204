using Mergefield.Desktop.Demo;
using Mergefield.Desktop.Platform;
using Mergefield.Desktop.Rendering;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Raylib_cs;

namespace Mergefield.Desktop;

/// <summary>The window: real frame time in, one engine step, one drawn frame; optional screenshot after N frames.</summary>
public static class DesktopApp
{
    public const int Width = 540;
    public const int Height = 960;
    private const float MaxStep = 0.1f;
    private const float FixedStep = 1f / 60f;

    public static int Run(Options options)
    {
        var log = new Log(Console.WriteLine);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Mergefield");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Mergefield: could not open a window (is a display available?)");
            return 1;
        }
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);

        try
        {
            return Loop(options, log);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(Options options, Log log)
    {
        var pointer = new MousePointer();
        var host = new EngineHost(new WorldOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            PointerSource = pointer,
            Log = log,
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
        });
        var world = host.World;
        using var renderer = new FrameRenderer();

        GameEntry.RegisterScenes(world);
        world.Scenes.LoadSceneNow(0);

        // Scripted runs (--frames) step a fixed 1/60 s so screenshots do not depend on the machine's speed.
        bool scripted = options.Frames is not null;
        var focus = scripted ? null : new FocusWatcher(world.AppState);
        int frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsWindowResized()) world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            focus?.Poll();

            float dt = scripted ? FixedStep : MathF.Min(Raylib.GetFrameTime(), MaxStep);
            host.Step(dt);

            Raylib.BeginDrawing();
            renderer.Draw(world);
            frame++;
            bool last = scripted && frame >= options.Frames;
            if (last && options.Screenshot is not null && !SaveScreenshot(options.Screenshot, log))
            {
                Raylib.EndDrawing();
                return 1;
            }
            Raylib.EndDrawing();
            if (last) break;
        }
        return 0;
    }

    /// <summary>Reads the frame just drawn (before the buffers swap) and writes it as a PNG.</summary>
    private static bool SaveScreenshot(string path, Log log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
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
