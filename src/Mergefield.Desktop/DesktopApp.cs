using Raylib_cs;

namespace Mergefield.Desktop;

/// <summary>Placeholder window until the renderer lands.</summary>
public static class DesktopApp
{
    public static int Run(string[] args)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Mergefield");
        Raylib.SetTargetFPS(60);
        for (int i = 0; i < 2 && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
