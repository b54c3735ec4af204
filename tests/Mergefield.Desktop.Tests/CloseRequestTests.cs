/*
 * Opens a real window in this process, sends it a window manager's close request over X11, and
 * draws until raylib reports it. Further frames follow before the latched answer is read from the
 * window host.
 */
using System.Diagnostics;
using Mergefield.Desktop.Tests.Driving;
using Mergefield.Desktop.Tests.Isolation;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Platform;
using Raylib_cs;

namespace Mergefield.Desktop.Tests;

/// <summary>The window's close button is heard however many frames are drawn before the game looks for it.</summary>
public class CloseRequestTests
{
    [MouseFact]
    public void A_close_request_is_kept_through_the_frames_drawn_before_the_game_looks() => InOwnProcess.Run(KeptThroughFrames);

    private static void KeptThroughFrames()
    {
        using var dir = new TempFolder("close-request");
        var options = Options.Parse(["--frames", "1"]).Options!;
        var log = new Log();
        var window = WindowHost.Open(options, WindowHost.Plan(options, dir.Path, log), dir.Path, log);
        Assert.NotNull(window);
        try
        {
            var keys = new KeyPresses();
            // EndDrawing polls input, so Poll must come after it to see what this frame brought
            // in.
            void Frame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.SkyBlue);
                Raylib.EndDrawing();
                keys.Take();
                window.Poll(keys);
            }

            var id = XDo.WindowsOf(Environment.ProcessId, "Mergefield").Single();
            X11.RequestClose(id);
            // Delivery is asynchronous, so frames are pumped until the request shows; ten seconds
            // bounds the wait.
            var wait = Stopwatch.StartNew();
            while (!Raylib.WindowShouldClose() && wait.Elapsed < TimeSpan.FromSeconds(10)) Frame();
            Assert.True(Raylib.WindowShouldClose(), "the close request never reached the window");

            // The frames a long world step holds on screen before the loop looks again.
            for (int i = 0; i < 3; i++) Frame();
            // Raylib's own flag is refreshed with each frame's input poll, so only a request
            // remembered by Poll survives the three extra frames.
            Assert.True(window.CloseRequested);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
