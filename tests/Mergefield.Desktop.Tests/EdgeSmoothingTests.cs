using System.Numerics;
using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Tests.Isolation;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using EColor = Mergefield.Engine.Rendering.Color;

namespace Mergefield.Desktop.Tests;

/// <summary>The world's picture goes through the edge smoothing: steps along silhouettes blend, flat areas stay as drawn.</summary>
[Collection(WindowCollection.Name)]
public class EdgeSmoothingTests
{
    private const int Size = 300;

    [DisplayFact]
    public void Silhouettes_get_blended_steps_and_flat_areas_keep_their_colour() => InOwnProcess.Run(SmoothedAgainstPlain);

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
            var smooth = TestWindow.Render(w, settings: RenderSettings.Light);

            static int Between(Picture p) => p.Pixels.Count(c => Picture.Luma(c) is > 100 and < 200);
            Assert.True(Between(plain) < 10, $"{Between(plain)} grey pixels without smoothing");
            // The block's outline is about 4 x 140 pixels long, each stair a pixel or so of grey once blended.
            Assert.True(Between(smooth) > 150, $"{Between(smooth)} grey pixels with smoothing");

            var centre = camera.WorldToScreenPoint(Vector3.Zero);
            var inside = smooth[(int)centre.X, (int)centre.Y];
            Assert.Equal(plain[(int)centre.X, (int)centre.Y], inside);
            Assert.Equal(plain[5, Size - 5], smooth[5, Size - 5]);
            Assert.Equal(255, smooth[5, Size - 5].A);
        });
    }
}
