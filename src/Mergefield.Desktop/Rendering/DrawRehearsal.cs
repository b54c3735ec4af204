using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Draws a tiny world of its own with the scene pass into the frame, under the loading sky that covers it. Software
/// GL compiles each shader for each way it is drawn at its first draw, and the runtime compiles the pass's code at its
/// first run: here, on frames that show only the sky, rather than on the first frame of the game. One part a frame: a
/// cube behind the camera that only the sun sees (the depth pass), a solid cube, then a see-through ball and a ground
/// sprite, drawn into the edge smoothing's picture and copied through its passes, which so make their picture too,
/// and an interface of each kind of graphic it draws (a picture, a bar part filled, a ring part swept, outlined and
/// plain text), so a battle's first bars and texts find their code ready.
/// </summary>
internal static class DrawRehearsal
{
    public const int Parts = 3;

    public static void Draw(ScenePass pass, EdgeSmoothing smoothing, FontText text, SpriteLibrary sprites, int part, int width, int height)
    {
        var world = new World(new WorldOptions { ScreenWidth = width, ScreenHeight = height });
        var camGo = new GameObject(world, "rehearsal_camera");
        // Close to what it looks at, so the sun's map (at least 5 units round that point) reaches behind the camera.
        camGo.Transform.Position = new Vector3(0, 1f, -2f);
        camGo.Transform.LookAt(Vector3.Zero);
        var cam = camGo.AddComponent<Engine.Rendering.Camera>();
        new GameObject(world, "rehearsal_light").AddComponent<DirectionalLight>().Transform.Rotation = Mathx.Euler(50f, 30f, 0f);
        switch (part)
        {
            case 0:
                ShapeRenderer.Create(world, "unseen", ShapeKind.Cube, Color.White, new Vector3(0, 0.5f, -3.5f), Vector3.One);
                break;
            case 1:
                ShapeRenderer.Create(world, "solid", ShapeKind.Cube, Color.White, Vector3.Zero, Vector3.One);
                break;
            default:
                ShapeRenderer.Create(world, "see-through", ShapeKind.Sphere, new Color(1f, 1f, 1f, 0.5f), Vector3.Zero, Vector3.One);
                var sprite = new GameObject(world, "ground sprite").AddComponent<SpriteRenderer>();
                sprite.Transform.Position = new Vector3(0, 0.01f, -0.8f);
                break;
        }
        if (part < Parts - 1)
        {
            pass.Draw(world, cam, Matrix4x4.Identity);
            return;
        }
        pass.Prepare(world, cam, Matrix4x4.Identity);
        // A window of the game's shape has no margins; a wider one runs the margins' copy as well.
        var area = Window.PlayArea.Fit(width, height);
        bool smoothed = smoothing.Begin(width, height);
        pass.DrawPrepared();
        if (smoothed) smoothing.End(area);
        Window.Margins.Draw(area, veiled: smoothed);
        AddInterface(world);
        new UiPass(text, sprites).Draw(world, area);
    }

    private static void AddInterface(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "rehearsal_ui");
        UiFactory.CreateImage(canvas, "picture", SpriteSet.All[0].Name, size: new Vector2(40f, 40f));
        UiFactory.CreateFilledImage(canvas, "bar", null, Color.White, new Vector2(80f, 20f)).FillAmount = 0.5f;
        UiFactory.CreateFilledImage(canvas, "ring", null, Color.White, new Vector2(40f, 40f), FillMethod.Radial360).FillAmount = 0.5f;
        UiFactory.CreateText(canvas, "outlined", "1", color: Color.White).OutlineWidth = 2f;
        UiFactory.CreateText(canvas, "plain", "2", color: Color.White);
    }
}
