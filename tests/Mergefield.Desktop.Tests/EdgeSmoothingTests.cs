using System.Numerics;
using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Tests.Isolation;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using EColor = Mergefield.Engine.Rendering.Color;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// The world's picture goes through the edge smoothing: steps along silhouettes blend, flat areas stay as drawn, a
/// picture capped below the window's size fills the window all the same, and the margins get their veil either way.
/// </summary>
[Collection(WindowCollection.Name)]
public class EdgeSmoothingTests
{
    private const int Size = 300;

    [Theory]
    [InlineData(540, 960, 700_000)]      // under the cap: the window's own size
    [InlineData(1920, 1080, 700_000)]
    [InlineData(1080, 1920, 1_000_000)]
    [InlineData(3840, 2160, 700_000)]
    [InlineData(5000, 1, 1_000)]         // a sliver keeps a row
    [InlineData(0, 0, 700_000)]          // a minimised window still gets a picture
    [InlineData(640, 480, 0)]            // no budget: one pixel, never none
    public void The_picture_keeps_the_window_s_shape_within_its_budget(int width, int height, int mostPixels)
    {
        var (w, h) = EdgeSmoothing.PictureSize(width, height, mostPixels);
        int ww = Math.Max(1, width), wh = Math.Max(1, height);
        Assert.InRange(w, 1, ww);
        Assert.InRange(h, 1, wh);
        if ((long)ww * wh <= Math.Max(1, mostPixels))
        {
            Assert.Equal((ww, wh), (w, h));
            return;
        }
        Assert.True((long)w * h <= Math.Max(1, mostPixels), $"{w}x{h} is over {mostPixels} pixels");
        // The shape to within the rounding of each side (a sliver keeps its one row and is only held to the budget).
        if (w > 1 && h > 1)
            Assert.True(Math.Abs((double)w / h - (double)ww / wh) <= (double)ww / wh * (1.0 / h + 1.0 / w) + 1e-9, $"{w}x{h} is not {ww}x{wh}'s shape");
    }

    [DisplayFact]
    public void Silhouettes_get_blended_steps_and_flat_areas_keep_their_colour() => InOwnProcess.Run(SmoothedAgainstPlain);

    [DisplayFact]
    public void The_margins_get_the_same_veil_through_the_smoothing_as_without() => InOwnProcess.Run(VeiledMargins);

    private static void SmoothedAgainstPlain()
    {
        TestWindow.With(Size, Size, () =>
        {
            var host = new HeadlessHost(width: Size, height: Size);
            var w = host.World;
            var cam = new GameObject(w, "cam");
            cam.Transform.Position = new Vector3(0f, 0f, -6f);
            cam.Transform.LookAt(Vector3.Zero);
            var camera = cam.AddComponent<Engine.Rendering.Camera>();
            camera.BackgroundColor = new EColor(0f, 0f, 0f);
            // A white, self-lit block turned against a black sky: its slanted edges are stairs of white and black.
            var block = ShapeRenderer.Create(w, "block", ShapeKind.Cube, new EColor(1f, 1f, 1f), Vector3.Zero, new Vector3(2.5f, 2.5f, 0.2f));
            block.Emissive = 1f;
            block.CastShadow = false;
            block.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.3f);
            host.Step();

            var plain = TestWindow.Render(w, settings: RenderSettings.Light with { SmoothEdges = false });
            static int Between(Picture p) => p.Pixels.Count(c => Picture.Luma(c) is > 100 and < 200);
            static int Bright(Picture p) => p.Pixels.Count(c => Picture.Luma(c) >= 200);
            Assert.True(Between(plain) < 10, $"{Between(plain)} grey pixels without smoothing");
            var centre = camera.WorldToScreenPoint(Vector3.Zero);

            // The window's own size, and a picture of a quarter of its pixels scaled up into it.
            foreach (int most in new[] { int.MaxValue, Size * Size / 4 })
            {
                var smooth = TestWindow.Render(w, settings: RenderSettings.Light with { WorldPixels = most });
                // The block's outline is about 4 x 140 pixels long, each stair a pixel or so of grey once blended.
                Assert.True(Between(smooth) > 150, $"{Between(smooth)} grey pixels with smoothing, at most {most} pixels");
                // The block covers the same part of the window: the picture is neither shifted nor shrunk.
                Assert.InRange(Bright(smooth), Bright(plain) * 0.95, Bright(plain) * 1.05);
                Assert.Equal(plain[(int)centre.X, (int)centre.Y], smooth[(int)centre.X, (int)centre.Y]);
                // The sky's soft gradient, scaled, moves by a level at most.
                AssertClose(plain[5, Size - 5], smooth[5, Size - 5], most == int.MaxValue ? 0 : 1);
                Assert.Equal(255, smooth[5, Size - 5].A);
            }
        });
    }

    private static void VeiledMargins()
    {
        // A wide window: the play area is a portrait strip in the middle, margins either side.
        const int width = 480, height = 240;
        TestWindow.With(width, height, () =>
        {
            var area = PlayArea.Fit(width, height);
            var host = new HeadlessHost(width: area.Width, height: area.Height);
            var w = host.World;
            var cam = new GameObject(w, "cam");
            cam.Transform.Position = new Vector3(0f, 0f, -6f);
            cam.Transform.LookAt(Vector3.Zero);
            cam.AddComponent<Engine.Rendering.Camera>().BackgroundColor = new EColor(0.9f, 0.6f, 0.3f);
            host.Step();

            var plain = TestWindow.Render(w, settings: RenderSettings.Light with { SmoothEdges = false }, area: area);
            var smooth = TestWindow.Render(w, settings: RenderSettings.Light with { WorldPixels = width * height / 3 }, area: area);
            var inArea = plain[area.X + area.Width / 2, height / 2];
            foreach (int x in new[] { 4, width - 5 })
            {
                var veiled = plain[x, height / 2];
                Assert.True(Picture.Luma(veiled) < Picture.Luma(inArea) - 40, $"the margin at {x} is not veiled: {veiled} beside {inArea}");
                AssertClose(veiled, smooth[x, height / 2], 2);
            }
            AssertClose(inArea, smooth[area.X + area.Width / 2, height / 2], 1);
        });
    }

    private static void AssertClose(Raylib_cs.Color expected, Raylib_cs.Color actual, int levels) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= levels && Math.Abs(expected.G - actual.G) <= levels && Math.Abs(expected.B - actual.B) <= levels,
            $"{actual} is more than {levels} levels from {expected}");
}
