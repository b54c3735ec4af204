using Mergefield.Desktop.Rendering;
using Mergefield.Engine.Hosting;
using Mergefield.Desktop.Tests.Isolation;
using Mergefield.Desktop.Window;
using Raylib_cs;

namespace Mergefield.Desktop.Tests;

/// <summary>A real window, opened only inside a test's own process (see <see cref="InOwnProcess"/>).</summary>
internal static class TestWindow
{
    public static void With(int width, int height, Action body)
    {
        if (!InOwnProcess.IsChild)
            throw new InvalidOperationException("a test window opens only in a process of its own: wrap the test body in InOwnProcess.Run");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "Mergefield test");
        // A window that could not be made must not be closed: Raylib would tear down what it never set up.
        Assert.True(Raylib.IsWindowReady(), "the test window could not be opened on this display");
        try
        {
            Assert.Equal(width, Raylib.GetScreenWidth());
            body();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Draws the world twice (the first frame also uploads sprite textures), or more times, and reads back the last;
    /// the world's screen is the whole window unless a play area inside it is given.
    /// </summary>
    public static Picture Render(World w, Action<FrameRenderer>? setup = null, RenderSettings? settings = null, Action? beforeSecondFrame = null, int frames = 2, PlayArea? area = null)
    {
        using var renderer = new FrameRenderer(settings);
        setup?.Invoke(renderer);
        Picture? pic = null;
        for (int i = 0; i < frames; i++)
        {
            if (i == 1) beforeSecondFrame?.Invoke();
            Raylib.BeginDrawing();
            renderer.Draw(w, area ?? PlayArea.Whole(w.Screen.Width, w.Screen.Height));
            Rlgl.DrawRenderBatchActive();
            if (i == frames - 1)
            {
                var img = Raylib.LoadImageFromScreen();
                pic = Picture.FromImage(img);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
        }
        return pic!;
    }

    public static void Save(Picture pic, string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var colors = pic.Pixels;
        var img = Raylib.GenImageColor(pic.Width, pic.Height, Color.Blank);
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
                Raylib.ImageDrawPixel(ref img, x, y, colors[y * pic.Width + x]);
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }
}
