using Mergefield.Desktop.Diagnostics;
using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Window;
using Mergefield.Game.Content;
using Raylib_cs;

namespace Mergefield.Desktop.Startup;

/// <summary>
/// The loading screen's sky, drawn as soon as the window is open and for as long as the worker is still making the
/// world: the window shows the game from its first frame and goes on answering while it loads.
/// </summary>
internal static class LoadingSky
{
    /// <summary>
    /// The window's first frame: the sky cleared to one colour. Software GL compiles a program at its first draw
    /// (30-50 ms), and the window should show something as soon as a bare one would; the gradient follows a frame later.
    /// </summary>
    public static void FirstFrame(FrameMeter? meter)
    {
        meter?.BeginWork();
        Raylib.BeginDrawing();
        DrawFirst();
        End(meter);
    }

    /// <summary>One frame of sky; the renderer's next piece, if any, is made in it (a rehearsal draw ends under the sky).</summary>
    public static void Frame(FrameMeter? meter, RendererBuild? build)
    {
        meter?.BeginWork();
        Raylib.BeginDrawing();
        build?.Next();
        Draw();
        End(meter);
    }

    private static void End(FrameMeter? meter)
    {
        meter?.EndWork();
        Raylib.EndDrawing();
        meter?.EndFrame();
    }

    /// <summary>The first frame's sky, into the frame being drawn.</summary>
    public static void DrawFirst() => FrameRenderer.ClearSky(Palette.Sky.ToRl());

    /// <summary>The sky alone, into the frame being drawn.</summary>
    public static void Draw() =>
        FrameRenderer.DrawSky(Palette.Sky.ToRl(), PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
}
