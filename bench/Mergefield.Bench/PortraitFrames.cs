using System.Diagnostics;
using System.Globalization;
using Mergefield.Desktop.Rendering;
using Mergefield.Game.Board;
using Mergefield.Game.Content;
using Raylib_cs;

namespace Mergefield.Bench;

/// <summary>
/// What the fighters' pictures cost the frames that first show them: the first picture of a process, then a whole
/// tab of the fighters list (fifteen pictures) for each kind: how many frames until all fifteen show, and the
/// longest of them. Run as: Mergefield.Bench portraits (under a virtual screen).
/// </summary>
internal static class PortraitFrames
{
    public const string Argument = "portraits";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "portraits");
        if (!Raylib.IsWindowReady()) return 1;
        using (var renderer = new FrameRenderer())
        {
            var sprites = renderer.Sprites;
            Print("first picture (animal e1)", Frame(sprites, [FighterPortraits.For(animal_type.animal, 0)]), 1);
            foreach (var kind in new[] { animal_type.animal, animal_type.human })
            {
                var tab = Enumerable.Range(0, BoardLimits.GradeCount).Select(g => FighterPortraits.For(kind, g)).ToArray();
                double longest = 0;
                int frames = 0;
                bool whole;
                do
                {
                    frames++;
                    longest = Math.Max(longest, Frame(sprites, tab));
                    whole = tab.All(name => sprites.Get(name).Width > 1);
                } while (!whole);
                Print($"{kind} tab (15 pictures)", longest, frames);
            }
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>One frame that asks for the pictures, as the interface does; its time in ms.</summary>
    private static double Frame(SpriteLibrary sprites, string[] names)
    {
        Raylib.BeginDrawing();
        var clock = Stopwatch.StartNew();
        sprites.StartFrame();
        foreach (var name in names) sprites.Get(name);
        double ms = clock.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
        return ms;
    }

    private static void Print(string what, double longest, int frames) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-28} longest frame {longest,7:F1} ms, {frames} frame(s)"));
}
