/*
 * Builds small scenes in a headless engine host, steps the host once, draws its world into a
 * Picture and measures the pixels. Each test hands a static body to InOwnProcess.Run, and the body
 * does its work inside WithWindow, where Render is called. One test compares the centre of each
 * coloured shape with the camera's projection for several viewpoints. The other looks at how light
 * spreads over a sphere.
 */
using System.Numerics;
using Mergefield.Desktop.Rendering;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Desktop.Tests.Isolation;
using Raylib_cs;
using EColor = Mergefield.Engine.Rendering.Color;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// Renders known scenes in a real window and checks that the picture agrees with the engine camera:
/// +X on the right, +Y up, and each object where Camera.WorldToScreenPoint says it is.
/// </summary>
[Collection(WindowCollection.Name)]
public class OrientationTests
{
    /// <summary>
    /// The window and the headless host share this size, so projected points and picture pixels can
    /// be compared without scaling.
    /// </summary>
    private const int W = 400, H = 300;

    /// <summary>
    /// The axis check in CheckCamera runs only for the position (0, 0, -8); changing that row would
    /// silently skip it.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Cameras => new()
    {
        // position, point looked at
        { new Vector3(0, 0, -8), new Vector3(0, 0, 0) },
        { new Vector3(5, 6, -7), new Vector3(0, 0, 0) },
        { new Vector3(-4, 3, 6), new Vector3(0, 0.5f, 0) },
    };

    [DisplayFact]
    public void Objects_appear_where_the_camera_projects_them() => InOwnProcess.Run(ProjectionsMatchTheCamera);

    private static void ProjectionsMatchTheCamera()
    {
        // The viewpoints run in a loop inside one test body, so the first failure stops the rest;
        // the messages name the camera position for that reason.
        foreach (var (pos, target) in Cameras.Select(r => ((Vector3)r[0], (Vector3)r[1])))
            CheckCamera(pos, target);
    }

    private static void CheckCamera(Vector3 camPos, Vector3 target)
    {
        WithWindow(() =>
        {
            var host = new HeadlessHost(width: W, height: H);
            var w = host.World;
            var cam = new GameObject(w, "cam") { Tag = "MainCamera" };
            cam.Transform.Position = camPos;
            cam.Transform.LookAt(target);
            var camera = cam.AddComponent<Engine.Rendering.Camera>();
            // This grey is about 13 of 255 per channel, far below the 60 that the colour matches
            // ask for, so the background is not counted as a shape.
            camera.BackgroundColor = new EColor(0.05f, 0.05f, 0.05f);
            new GameObject(w, "sun").AddComponent<DirectionalLight>().Transform.LookAt(new Vector3(0.3f, -1f, 0.5f));
            // Each shape sits on its own positive axis in a pure colour, so a swapped or mirrored
            // axis moves at least one of the colour centres.
            var red = ShapeRenderer.Create(w, "red", ShapeKind.Cube, new EColor(1, 0, 0), new Vector3(2.5f, 0, 0), new Vector3(0.8f), null);
            var blue = ShapeRenderer.Create(w, "blue", ShapeKind.Sphere, new EColor(0, 0, 1), new Vector3(0, 2.5f, 0), new Vector3(1f), null);
            var green = ShapeRenderer.Create(w, "green", ShapeKind.Capsule, new EColor(0, 1, 0), new Vector3(0, 0, 2.5f), new Vector3(0.6f, 1.2f, 0.6f), null);
            host.Step();

            var pic = Render(w);
            // A match needs one channel to dominate, not just to be bright: (61, 13, 13) counts as
            // red since 61 > 3 * 13 + 20 = 59, while grey (100, 100, 100) does not.
            foreach (var (shape, match) in new (ShapeRenderer, Func<Raylib_cs.Color, bool>)[]
                     {
                         (red, c => c.R > 60 && c.R > 3 * Math.Max(c.G, c.B) + 20),
                         (green, c => c.G > 60 && c.G > 3 * Math.Max(c.R, c.B) + 20),
                         (blue, c => c.B > 60 && c.B > 3 * Math.Max(c.R, c.G) + 20),
                     })
            {
                var expected = camera.WorldToScreenPoint(shape.Transform.Position);
                var seen = pic.Centroid(match);
                // The count is checked first because Centroid returns NaN when nothing matches,
                // and the distance check would then fail with a misleading message.
                Assert.True(seen.Count > 30, $"{shape.Name} not drawn (camera at {camPos})");
                // The tolerance of 6 pixels is needed because perspective, shading and overlap
                // shift the centre of the visible pixels a little from the projected centre.
                Assert.True(Vector2.Distance(new Vector2(seen.X, seen.Y), new Vector2(expected.X, expected.Y)) < 6f,
                    $"{shape.Name} drawn at ({seen.X:F1},{seen.Y:F1}), projected to ({expected.X:F1},{expected.Y:F1}) (camera at {camPos})");
            }

            // Seen from straight ahead, +X is right of centre and +Y above it.
            if (camPos == new Vector3(0, 0, -8))
            {
                // The comparison above would still pass if drawing and projection were mirrored
                // alike, so this pins the directions themselves. The centre is (200, 150), and a
                // point higher up has a smaller Y.
                Assert.True(camera.WorldToScreenPoint(red.Transform.Position).X > W / 2f, $"was {camera.WorldToScreenPoint(red.Transform.Position).X}, against {W / 2f}");
                Assert.True(camera.WorldToScreenPoint(blue.Transform.Position).Y < H / 2f, $"was {camera.WorldToScreenPoint(blue.Transform.Position).Y}, against {H / 2f}");
            }
        });
    }

    [DisplayFact]
    public void A_lit_sphere_shows_a_range_of_shades() => InOwnProcess.Run(LitSphereShades);

    private static void LitSphereShades()
    {
        WithWindow(() =>
        {
            var host = new HeadlessHost(width: W, height: H);
            var w = host.World;
            var cam = new GameObject(w, "cam");
            cam.Transform.Position = new Vector3(0, 0, -4);
            cam.AddComponent<Engine.Rendering.Camera>().BackgroundColor = new EColor(0, 0, 0);
            new GameObject(w, "sun").AddComponent<DirectionalLight>().Transform.LookAt(new Vector3(1f, -1f, 1f));
            ShapeRenderer.Create(w, "ball", ShapeKind.Sphere, new EColor(0.9f, 0.9f, 0.9f), Vector3.Zero, new Vector3(2f), null);
            host.Step();
            var pic = Render(w);

            var levels = new HashSet<int>();
            int lit = 0;
            foreach (var c in pic.Pixels)
            {
                int l = Picture.Luma(c);
                // Black background has luma 0, so this cut leaves only lit pixels in both the
                // count and the shades.
                if (l < 10) continue;
                lit++;
                // Shades are grouped in steps of 8, so lumas 80 to 87 count as one; a flatly
                // coloured ball would fill a single group and miss the 12 required.
                levels.Add(l / 8);
            }
            Assert.True(lit > 2000, "sphere not drawn");
            Assert.True(levels.Count >= 12, $"only {levels.Count} shades on a lit sphere");
            // Light comes from the upper left (it travels right and down), so that side is brighter.
            int upperLeft = Picture.Luma(pic[W / 2 - 35, H / 2 - 35]);
            // The samples are (165, 115) and (235, 185), opposite each other through the picture's
            // centre, so the light's direction is what should set them apart.
            int lowerRight = Picture.Luma(pic[W / 2 + 35, H / 2 + 35]);
            Assert.True(upperLeft > lowerRight + 30, $"upper left {upperLeft}, lower right {lowerRight}");
        });
    }

    private static Picture Render(World w) => TestWindow.Render(w);

    private static void WithWindow(Action body) => TestWindow.With(W, H, body);
}
