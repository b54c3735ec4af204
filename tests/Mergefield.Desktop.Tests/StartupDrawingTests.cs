/*
 * Compares whole frames from a real window to check what is shown while loading. Stage builds a
 * small world, Frame wraps a drawing action in a begun and ended frame, Read takes the pixels
 * before that frame ends, and Same compares two pictures. Each test body runs through
 * InOwnProcess.Run, since the window opens only in a child process.
 */
using System.Numerics;
using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Tests.Isolation;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Desktop.Startup;
using Raylib_cs;
using EColor = Mergefield.Engine.Rendering.Color;

namespace Mergefield.Desktop.Tests;

/// <summary>What the loading screen draws while the renderer is made and while the world is stepped away from the window.</summary>
[Collection(WindowCollection.Name)]
public class StartupDrawingTests
{
    /// <summary>
    /// Used for the window, the host's screen and the play area alike, so pictures from different
    /// tests' steps match pixel for pixel without scaling.
    /// </summary>
    private const int Size = 300;

    [DisplayFact]
    public void A_renderer_made_a_piece_a_frame_under_the_sky_draws_what_one_made_whole_draws() => InOwnProcess.Run(PiecesUnderTheSky);

    [DisplayFact]
    public void A_held_frame_shows_the_frame_it_was_taken_from() => InOwnProcess.Run(HeldFrameRepeats);

    [DisplayFact]
    public void The_first_frame_is_the_sky_in_the_colour_of_the_middle_of_its_gradient() => InOwnProcess.Run(FirstFrameIsTheSky);

    /// <summary>Solid, see-through and sprite drawing, with a shadow: every way the scene pass draws.</summary>
    private static World Stage()
    {
        var host = new HeadlessHost(width: Size, height: Size);
        var w = host.World;
        var cam = new GameObject(w, "cam");
        // Set before LookAt, which aims from where the camera stands: from (0, 8, -8) to the
        // origin is 45 degrees downwards.
        cam.Transform.Position = new Vector3(0f, 8f, -8f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Engine.Rendering.Camera>();
        var sun = new GameObject(w, "sun").AddComponent<DirectionalLight>();
        sun.Transform.LookAt(Vector3.Normalize(new Vector3(1f, -1.5f, 0.6f)));
        ShapeRenderer.Create(w, "ground", ShapeKind.Plane, new EColor(0.8f, 0.8f, 0.8f), Vector3.Zero, new Vector3(20f, 1f, 20f));
        ShapeRenderer.Create(w, "cube", ShapeKind.Cube, new EColor(0.9f, 0.2f, 0.2f), new Vector3(-1f, 2f, 0f), new Vector3(1.2f));
        // The alpha of 0.5 makes this the see-through shape; the ground and cube leave alpha out.
        ShapeRenderer.Create(w, "glass", ShapeKind.Sphere, new EColor(0.2f, 0.4f, 0.9f, 0.5f), new Vector3(1.5f, 1f, 0f), Vector3.One);
        var sprite = new GameObject(w, "mark").AddComponent<SpriteRenderer>();
        sprite.SpriteName = "circle";
        sprite.Size = new Vector2(2f, 2f);
        // Lifted 0.02 so that it does not share a height with the ground at Y 0.
        sprite.Transform.Position = new Vector3(0f, 0.02f, -2f);
        // The world is stepped here and not again, so later draws all show the same moment and can
        // be compared.
        host.Step();
        return w;
    }

    private static void PiecesUnderTheSky()
    {
        TestWindow.With(Size, Size, () =>
        {
            var w = Stage();
            // The reference comes from a renderer that Render makes whole and disposes before the
            // build starts.
            var whole = TestWindow.Render(w);
            var sky = Frame(LoadingSky.Draw);

            using var build = new RendererBuild();
            int frames = 0;
            while (!build.IsDone)
            {
                // Each piece is made in a frame of sky, the rehearsal draws among them: none of it may show.
                var shown = Frame(() =>
                {
                    // The piece comes first and the sky second, so the sky has to cover whatever
                    // the rehearsal drew. The other order would leave it showing.
                    build.Next();
                    LoadingSky.Draw();
                });
                Assert.True(Same(sky, shown), $"frame {frames} of the build shows something besides the sky");
                // Stops a build that never reports done: the loop may run 19 times, and a
                // twentieth frame fails the test.
                Assert.True(++frames < 20, "the build never ends");
            }
            // Guards the point of the build: if all the work were done in one or two frames, the
            // comparisons above would still pass.
            Assert.True(frames > 2, $"the renderer was made in {frames} frames, not a piece a frame");

            using var renderer = new FrameRenderer(build.Take());
            // Two frames, as Render draws by default, because sprite textures are uploaded during
            // the first.
            var staged = Frame(() => renderer.Draw(w, PlayArea.Whole(Size, Size)), times: 2);
            Assert.True(Same(whole, staged), "the renderer made a piece a frame draws the world differently");
        });
    }

    private static void HeldFrameRepeats()
    {
        TestWindow.With(Size, Size, () =>
        {
            var w = Stage();
            using var renderer = new FrameRenderer();
            using var held = new HeldPicture();
            Picture? original = null;
            // A warm-up frame whose picture is thrown away, so the frame held next has its sprite
            // textures.
            Frame(() => renderer.Draw(w, PlayArea.Whole(Size, Size)));
            Frame(() =>
            {
                // The reading and the capture both happen after the draw and inside the same
                // frame, so they see the same pixels. Frame's own reading is turned off and its
                // null result ignored.
                renderer.Draw(w, PlayArea.Whole(Size, Size));
                original = Read();
                held.Capture();
            }, read: false);
            Assert.True(held.IsHeld);

            var repeated = Frame(() =>
            {
                // Black shows through wherever the held picture fails to cover the window, so a
                // gap cannot pass as leftover pixels.
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                held.Draw();
            });
            Assert.True(Same(original!, repeated), "the held frame is not the frame it was taken from (flipped, moved or scaled?)");
        });
    }

    private static void FirstFrameIsTheSky()
    {
        TestWindow.With(Size, Size, () =>
        {
            var first = Frame(LoadingSky.DrawFirst);
            var sky = Frame(LoadingSky.Draw);
            // Any pixel would serve as the reference, since the next check demands that all are
            // equal.
            var colour = first.Pixels[0];
            Assert.All(first.Pixels, p => Assert.Equal(colour, p));
            // The gradient's middle row: the one-colour frame must not jump to another sky when the gradient comes.
            var middle = sky.Pixels[Size / 2 * Size];
            // The middle sample is pixel 150 × 300 = 45,000, the first of row 150. Up to 2 levels
            // of difference in each channel are allowed.
            Assert.True(Math.Abs(colour.R - middle.R) <= 2 && Math.Abs(colour.G - middle.G) <= 2 && Math.Abs(colour.B - middle.B) <= 2,
                $"first frame {colour}, the sky's middle {middle}");
            Assert.NotEqual(sky.Pixels[0], sky.Pixels[^1]); // the sky after it is a gradient
        });
    }

    /// <summary>Draws <paramref name="times"/> frames and reads back the last.</summary>
    private static Picture Frame(Action draw, int times = 1, bool read = true)
    {
        Picture? pic = null;
        for (int i = 0; i < times; i++)
        {
            Raylib.BeginDrawing();
            draw();
            // Read before EndDrawing, which swaps the buffers. With read false, or times 0, the
            // method returns null despite its type.
            if (read && i == times - 1) pic = Read();
            Raylib.EndDrawing();
        }
        return pic!;
    }

    private static Picture Read()
    {
        // Raylib queues draws in a batch; without this flush the screen could be read before the
        // last of them reach it.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var pic = Picture.FromImage(img);
        Raylib.UnloadImage(img);
        return pic;
    }

    /// <summary>Equal but for a step of rounding in a channel.</summary>
    private static bool Same(Picture a, Picture b)
    {
        // Also keeps the shared index below within both pixel arrays.
        if (a.Width != b.Width || a.Height != b.Height) return false;
        for (int i = 0; i < a.Pixels.Length; i++)
        {
            var (p, q) = (a.Pixels[i], b.Pixels[i]);
            // One pixel that is off by 2 in one channel is enough to fail. Alpha is not compared.
            if (Math.Abs(p.R - q.R) > 1 || Math.Abs(p.G - q.G) > 1 || Math.Abs(p.B - q.B) > 1) return false;
        }
        return true;
    }
}
