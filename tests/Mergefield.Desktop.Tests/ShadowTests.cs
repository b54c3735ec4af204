using System.Numerics;
using Mergefield.Desktop.Tests.Isolation;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using EColor = Mergefield.Engine.Rendering.Color;

namespace Mergefield.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class ShadowTests
{
    /// <summary>
    /// Shadows need the depth texture to compare as it is read, set through a GL call Raylib does not offer: where
    /// Raylib's build keeps its loader's pointers to itself, the system's GL library must still give that call.
    /// </summary>
    [DisplayFact]
    public void The_call_that_makes_the_depth_compare_is_found_without_the_loaders_pointers_too() =>
        Assert.NotEqual(0, Rendering.RaylibGl.SystemEntry("glTexParameteri"));

    [DisplayFact]
    public void A_floating_cube_darkens_the_ground_where_the_sun_projects_it() => InOwnProcess.Run(FloatingCubeShadow);

    private static void FloatingCubeShadow()
    {
        TestWindow.With(400, 400, () =>
        {
            // The host's screen has the window's size, so points from WorldToScreenPoint can be
            // used directly as pixel positions.
            var host = new HeadlessHost(width: 400, height: 400);
            var w = host.World;
            var cam = new GameObject(w, "cam");
            cam.Transform.Position = new Vector3(0f, 12f, -10f);
            cam.Transform.LookAt(Vector3.Zero);
            var camera = cam.AddComponent<Engine.Rendering.Camera>();
            var sunDir = Vector3.Normalize(new Vector3(1f, -1.5f, 0.6f));
            var sun = new GameObject(w, "sun").AddComponent<DirectionalLight>();
            sun.Transform.LookAt(sunDir);
            ShapeRenderer.Create(w, "ground", ShapeKind.Plane, new EColor(0.8f, 0.8f, 0.8f), Vector3.Zero, new Vector3(40f, 1f, 40f));
            var cubePos = new Vector3(-1f, 2f, 0f);
            ShapeRenderer.Create(w, "cube", ShapeKind.Cube, new EColor(0.9f, 0.2f, 0.2f), cubePos, new Vector3(1.2f));
            host.Step();
            var pic = TestWindow.Render(w);

            // Follow the sun from the cube to the ground, then to the screen.
            var shadowOnGround = cubePos + sunDir * (cubePos.Y / -sunDir.Y);
            // From height 2 the ray drops 1.5 for each 1 in x and 0.6 in z, so the shadow's centre
            // is (0.33, 0, 0.8). The mirrored point is (-2.33, 0, -0.8).
            var inShadow = camera.WorldToScreenPoint(shadowOnGround);
            // The same distance on the other side of the cube's foot is in full sun.
            var opposite = camera.WorldToScreenPoint(new Vector3(2f * cubePos.X - shadowOnGround.X, 0f, 2f * cubePos.Z - shadowOnGround.Z));
            int dark = Picture.Luma(pic[(int)inShadow.X, (int)inShadow.Y]);
            int lit = Picture.Luma(pic[(int)opposite.X, (int)opposite.Y]);
            Assert.True(dark + 40 < lit, $"ground in shadow {dark}, in sun {lit}");
        });
    }
}
