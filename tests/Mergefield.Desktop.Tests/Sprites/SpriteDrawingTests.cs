/*
 * Draws sprites in a real window and judges them by the pixels read back and by the errors logged.
 * DrawAll puts the names on a canvas as a grid and counts pixels in each image's rectangle, while
 * FailingPicture asks a SpriteLibrary for textures directly. Both bodies go through
 * InOwnProcess.Run, because TestWindow.With throws in any other process. In both, strong magenta
 * marks the placeholder.
 */
using System.Numerics;
using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Tests.Isolation;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Content;
using RlColor = Raylib_cs.Color;

namespace Mergefield.Desktop.Tests.Sprites;

/// <summary>Every sprite drawn by the real renderer; a name with no look shows the placeholder and is logged once.</summary>
public class SpriteDrawingTests
{
    private const int Width = 540, Height = 960;
    /// <summary>
    /// Must stay a name that SpriteSet does not know, or both tests lose their missing sprite.
    /// </summary>
    private const string NoLook = "button_teal";

    [DisplayFact]
    public void Every_sprite_draws_and_a_name_with_no_look_draws_the_placeholder_with_one_error() => InOwnProcess.Run(DrawAll);

    private static void DrawAll()
    {
        TestWindow.With(Width, Height, () =>
        {
            // Aliases are drawn as well as main names. Portraits are added by hand, at grades 0
            // and 14 for each kind, and the unknown name comes last.
            var names = SpriteSet.All.SelectMany(s => s.Aliases.Prepend(s.Name))
                .Concat(Enum.GetValues<animal_type>().SelectMany(k => new[] { FighterPortraits.For(k, 0), FighterPortraits.For(k, 14) }))
                .Append(NoLook).ToList();
            var host = new HeadlessHost(width: Width, height: Height);
            var canvas = UiFactory.CreateCanvas(host.World, "canvas");
            var images = new List<Image>();
            for (int i = 0; i < names.Count; i++)
            {
                var img = UiFactory.CreateImage(canvas, names[i], names[i], size: new Vector2(110, 110));
                // Seven to a row, 150 apart: image 9 falls in column 2 of row 1, at (-155, 650).
                // The 110 size leaves a gap of 40, where the background sample is taken.
                img.RectTransform.AnchoredPosition = new Vector2(-455 + (i % 7) * 150, 800 - (i / 7) * 150);
                images.Add(img);
            }
            // Render only draws, so this is the one step the world gets.
            host.Step();
            // Portraits are made a few a frame: enough frames for all of them.
            var pic = TestWindow.Render(host.World, frames: 8);
            // Set the variable to a folder to keep the rendered sheet for looking at by eye.
            if (Environment.GetEnvironmentVariable("MERGEFIELD_TEST_PICTURES") is { Length: > 0 } dir)
                TestWindow.Save(pic, Path.Combine(dir, "sprites.png"));

            foreach (var img in images)
            {
                var r = host.World.Ui.GetScreenRect(img.RectTransform);
                // The sky is a gradient: the background is taken beside each sprite.
                var background = pic[(int)r.X - 12, (int)(r.Y + r.Height / 2)];
                int drawn = 0, magenta = 0;
                for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
                    for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                    {
                        var c = pic[x, y];
                        // The margin of 40, summed over three channels, keeps the gradient's
                        // slight change across the rectangle from counting as drawing.
                        if (Distance(c, background) > 40) drawn++;
                        if (c.R > 200 && c.G < 60 && c.B > 200) magenta++;
                    }
                string name = img.SpriteName!;
                // In a 100 by 100 rectangle, a sprite needs more than 500 drawn pixels. The
                // placeholder needs more than 2,500 magenta ones, and any other sprite must have
                // fewer than 1,000.
                Assert.True(drawn > r.Width * r.Height / 20, $"'{name}' left its place empty ({drawn} pixels drawn)");
                if (name == NoLook) Assert.True(magenta > r.Width * r.Height / 4, $"the placeholder shows {magenta} magenta pixels");
                else Assert.True(magenta < r.Width * r.Height / 10, $"'{name}' looks like the placeholder");
            }
            // Every frame drew it; the log says so once, naming it, and nothing else went wrong.
            var errors = host.World.Log.Lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
            Assert.Equal([$"[error] sprite '{NoLook}' has no look: drawn as a placeholder"], errors);
        });
    }

    [DisplayFact]
    public void A_picture_that_fails_to_paint_shows_the_placeholder_and_is_logged_once() => InOwnProcess.Run(FailingPicture);

    private static void FailingPicture()
    {
        TestWindow.With(200, 200, () =>
        {
            // The name is found but its painter throws, which is a different path from a name with
            // no look.
            var broken = new Sprite("broken", [], (_, _) => throw new InvalidOperationException("bad brush"), UiForm.Picture, RlColor.White);
            // Other names still resolve through the real set, so "coin" shows that one failure
            // does not spoil the rest.
            using var sprites = new SpriteLibrary(n => n == broken.Name ? broken : SpriteSet.Find(n));
            var log = new Engine.Platform.Log();
            // Set before the first Get, so that the faults it raises reach the log compared at the
            // end.
            sprites.Faults.Log = log;

            var first = sprites.Get("broken");
            // The second Get must return the same texture and add no second line to the log.
            Assert.Equal(first.Id, sprites.Get("broken").Id);
            Assert.Equal(first.Id, sprites.Get(NoLook).Id); // the one placeholder
            Assert.NotEqual(first.Id, sprites.Get("coin").Id);

            // Copies the texture back into an image in main memory, which is unloaded once Picture
            // has been made from it.
            var img = Raylib_cs.Raylib.LoadImageFromTexture(first);
            var pic = Picture.FromImage(img);
            Raylib_cs.Raylib.UnloadImage(img);
            Assert.True(pic.Pixels.Count(c => c.R > 200 && c.G < 60 && c.B > 200) > pic.Pixels.Length / 4, "the placeholder is not the magenta checker");
            Assert.Equal(
                ["[error] sprite 'broken' could not be painted (InvalidOperationException: bad brush): drawn as a placeholder",
                 $"[error] sprite '{NoLook}' has no look: drawn as a placeholder"],
                log.Lines);
        });
    }

    /// <summary>
    /// Runs from 0 for equal colours to 765 for black against white. Bytes widen to int before
    /// subtracting, so nothing wraps; alpha is ignored.
    /// </summary>
    private static int Distance(RlColor a, RlColor b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
