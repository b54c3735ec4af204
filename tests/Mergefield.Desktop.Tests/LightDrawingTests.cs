/*
 * Renders one scene with the reference and the light settings and compares the pictures and their
 * draw counts, then checks in a second scene that scaled spheres are shaded on the right side.
 * Scene builds the camera, sun and ground, Measure renders and reads the draw counters, and
 * Difference turns two pictures into figures that can be limited. Both bodies run in a child
 * process, inside the window that TestWindow.With provides. GlDrawCounter is installed before the
 * first Measure, and the world is not stepped between the two renders, so both show the same
 * moment.
 */
using System.Numerics;
using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Tests.Isolation;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using EColor = Mergefield.Engine.Rendering.Color;

namespace Mergefield.Desktop.Tests;

/// <summary>The drawing with sized detail, batches and culled casters against the full-detail one, shape for shape.</summary>
[Collection(WindowCollection.Name)]
public class LightDrawingTests
{
    private const int Size = 400;

    [DisplayFact]
    public void The_light_drawing_looks_like_the_full_one_for_far_fewer_calls_and_triangles() => InOwnProcess.Run(CompareWithReference);

    [DisplayFact]
    public void Mirrored_and_squashed_shapes_are_lit_on_the_side_facing_the_sun() => InOwnProcess.Run(LitSideOfTransformedShapes);

    private static (HeadlessHost Host, Engine.Rendering.Camera Camera) Scene(Vector3 sunDirection)
    {
        var host = new HeadlessHost(width: Size, height: Size);
        var w = host.World;
        var cam = new GameObject(w, "cam");
        cam.Transform.Position = new Vector3(0f, 9f, -9f);
        cam.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
        var camera = cam.AddComponent<Engine.Rendering.Camera>();
        var sun = new GameObject(w, "sun").AddComponent<DirectionalLight>();
        sun.Transform.LookAt(Vector3.Normalize(sunDirection));
        // One unit high and centred at -0.5, the ground has its top at height 0.
        var ground = ShapeRenderer.Create(w, "ground", ShapeKind.Cube, new EColor(0.75f, 0.8f, 0.7f), new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));
        ground.CastShadow = false;
        return (host, camera);
    }

    private static void CompareWithReference()
    {
        TestWindow.With(Size, Size, () =>
        {
            var (host, _) = Scene(new Vector3(0.4f, -1f, 0.5f));
            var w = host.World;
            var kinds = new[] { ShapeKind.Sphere, ShapeKind.Capsule, ShapeKind.Cylinder, ShapeKind.Cone, ShapeKind.Cube };
            // A field of shapes of many sizes, turned and squashed, some see-through, several of each mesh.
            for (int i = 0; i < 80; i++)
            {
                var kind = kinds[i % kinds.Length];
                // Sizes run from 0.3 to 1.38. As 7 and 10 share no factor, each row of ten shapes
                // has all ten sizes; for i = 3, 21 % 10 = 1 gives 0.42.
                float size = 0.3f + (i * 7 % 10) * 0.12f;
                var pos = new Vector3((i % 10) * 0.9f - 4f, size * 0.6f, (i / 10) * 0.9f - 3f);
                // Alpha is 0.5 for i = 4, 13, 22 and so on up to 76: nine see-through shapes,
                // spread over all five kinds.
                var color = new EColor(0.2f + (i * 3 % 7) * 0.1f, 0.3f + (i * 5 % 6) * 0.1f, 0.9f - (i % 5) * 0.15f, i % 9 == 4 ? 0.5f : 1f);
                var s = ShapeRenderer.Create(w, "shape" + i, kind, color, pos, new Vector3(size, size * (1f + (i % 3) * 0.4f), size * 0.8f));
                s.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, (i % 4) * 0.3f, 0f);
            }
            host.Step();
            GlDrawCounter.Install();

            var full = Measure(w, RenderSettings.Reference with { Multisampling = false }, out long fullCalls, out long fullTriangles);
            var light = Measure(w, RenderSettings.Light, out long lightCalls, out long lightTriangles);

            // Two limits, because each catches what the other can miss: a low mean can hide one
            // badly wrong shape, and the share of far pixels ignores a slight shift of the whole
            // picture. Of 400 by 400 pixels, fewer than 1600 may be far off.
            var (mean, far) = Difference(full, light);
            Assert.True(mean < 2.5, $"mean luma difference {mean:F2}");
            Assert.True(far < 0.01, $"{far:P2} of pixels differ by more than 48 in luma");
            Assert.True(lightCalls * 4 < fullCalls, $"{lightCalls} draw calls against {fullCalls}");
            Assert.True(lightTriangles * 4 < fullTriangles, $"{lightTriangles} triangles against {fullTriangles}");
        });
    }

    private static Picture Measure(World w, RenderSettings settings, out long calls, out long triangles)
    {
        // The reset before the second frame keeps the first frame's calls out of the counts.
        var pic = TestWindow.Render(w, settings: settings, beforeSecondFrame: GlDrawCounter.Reset);
        calls = GlDrawCounter.DrawCalls;
        triangles = GlDrawCounter.TrianglesDrawn;
        return pic;
    }

    /// <summary>
    /// Both pictures must have the same size, as b is read at a's positions. Differences of 0, 0,
    /// 10 and 50 give a mean of 15 and a far share of 0.25.
    /// </summary>
    private static (double Mean, double Far) Difference(Picture a, Picture b)
    {
        long sum = 0;
        int far = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
        {
            int d = Math.Abs(Picture.Luma(a.Pixels[i]) - Picture.Luma(b.Pixels[i]));
            sum += d;
            if (d > 48) far++;
        }
        return ((double)sum / a.Pixels.Length, (double)far / a.Pixels.Length);
    }

    private static void LitSideOfTransformedShapes()
    {
        TestWindow.With(Size, Size, () =>
        {
            // The sun shines along +X: a shape's -X side faces it.
            var (host, camera) = Scene(new Vector3(1f, -0.35f, 0f));
            var w = host.World;
            var scales = new[] { new Vector3(1.6f), new Vector3(-1.6f, 1.6f, 1.6f), new Vector3(2.2f, 0.8f, 1.2f) };
            var centres = new List<Vector3>();
            for (int i = 0; i < scales.Length; i++)
            {
                var c = new Vector3((i - 1) * 2.8f, 1.2f, 0f);
                var s = ShapeRenderer.Create(w, "ball" + i, ShapeKind.Sphere, new EColor(0.8f, 0.3f, 0.3f), c, scales[i]);
                // The balls stand in a row along the sun's direction, so a cast shadow could
                // darken the sun side of the next ball and spoil the comparison.
                s.CastShadow = false;
                centres.Add(c);
            }
            host.Step();
            var pic = TestWindow.Render(w, settings: RenderSettings.Light);
            for (int i = 0; i < centres.Count; i++)
            {
                // Abs keeps the sample points on their sides for the mirrored ball: with -1.6 the
                // offset would be -0.56, and the sun side and far side would change places.
                float r = 0.35f * MathF.Abs(scales[i].X);
                var sunSide = camera.WorldToScreenPoint(centres[i] - new Vector3(r, 0f, 0f));
                var farSide = camera.WorldToScreenPoint(centres[i] + new Vector3(r, 0f, 0f));
                int lit = Picture.Luma(pic[(int)sunSide.X, (int)sunSide.Y]);
                int dark = Picture.Luma(pic[(int)farSide.X, (int)farSide.Y]);
                Assert.True(lit > dark + 25, $"shape {i} (scale {scales[i]}): sun side {lit}, far side {dark}");
            }
        });
    }
}
