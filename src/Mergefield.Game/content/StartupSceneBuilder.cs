/*
 * Fills a world with the first scene in one pass of Build: camera and light, the 3D stage, the
 * loading interface, the loader and then the services. Stage models the ground and trees with one
 * ModelBuilder and calls Figure for each fighter. The loading strip starts hidden; SceneData holds
 * references to it and shows, updates and hides it while it loads the next scene.
 */
using System.Numerics;
using Mergefield.Engine.Animation;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Content;

/// <summary>
/// Builds the start-up scene (build index 0): a small stage with a few fighters under the title, the loading strip,
/// and the services that live for the whole run.
/// </summary>
public static class StartupSceneBuilder
{
    public const int BuildIndex = 0;

    public static void Build(World world, Scene scene)
    {
        var camGo = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 4.2f, -9.5f);
        camGo.Transform.Rotation = Mathx.Euler(16, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.BackgroundColor = Palette.Sky;
        BoardBuilder.Light(world);
        Stage(world);

        var canvas = UiFactory.CreateCanvas(world, "Loading", 5);
        Ui.Label(canvas, "title", "MERGEFIELD", 130, Palette.Gold, at: new(0, 640), size: new(1040, 170), outline: 7);
        Ui.Label(canvas, "tagline", "merge  -  battle  -  win", 48, Color.White, at: new(0, 520), size: new(900, 70), outline: 4);

        var content = Ui.Group(canvas, "content", UiAnchor.BottomCenter, at: new(0, 200), size: new(760, 150));
        UiFactory.CreatePanel(content, "bg", Color.Hex("#101826C0"), "rounded");
        var text = Ui.Label(content, "txtLoading", "Loading 0%", 60, Color.White, at: Vector2.Zero, size: new(740, 110));
        // Stays hidden until SceneData.IELoadscene switches it on, which first happens after the
        // loader's 3 s delay.
        content.GameObject.SetActive(false);

        // The loader gets an object of its own because SceneData.Begin marks that object to
        // survive scene loads. The load coroutine uses both references without a null check, so
        // they must be set before it runs.
        var loader = new GameObject(world, "SceneData").AddComponent<SceneData>();
        loader.content = content.GameObject;
        loader.txtLoading = text;

        ServicesBuilder.Build(world);
    }

    /// <summary>A round meadow with a merged pair of allies cheering and an enemy waiting behind them.</summary>
    private static void Stage(World world)
    {
        var b = new ModelBuilder(world);
        var stage = new GameObject(world, "stage");
        // A centre at -0.15 and a height of 0.3 put the top of the grass at y 0, where the figures
        // and trunks stand. The path reaches 0.02, just above it, so the two top faces don't
        // coincide and flicker.
        b.Part("grass", stage.Transform, ShapeKind.Cylinder, Color.Hex("#7CC35A"), new Vector3(0, -0.15f, 0), new Vector3(14f, 0.3f, 14f));
        b.Part("path", stage.Transform, ShapeKind.Cylinder, Color.Hex("#C9B27A"), new Vector3(0, 0.01f, 2f), new Vector3(5f, 0.02f, 5f));
        // Yaw 180 is the reverse of the camera's own heading; the two allies are turned 20 degrees
        // to either side of it.
        Figure(world, stage.Transform, animal_type.animal, 6, ally: true, new Vector3(-1.5f, 0, 0), 200f);
        Figure(world, stage.Transform, animal_type.human, 5, ally: true, new Vector3(1.4f, 0, -0.3f), 160f);
        Figure(world, stage.Transform, animal_type.animal, 9, ally: false, new Vector3(0.2f, 0, 4.5f), 180f);
        for (int i = 0; i < 6; i++)
        {
            // Six trees stand 60 degrees apart on a ring of radius 6 around (0, 0, 2), the centre
            // of the path. The 0.4 rad offset turns the ring: tree 0 lands near x 2.3, z 7.5
            // instead of on x 0.
            float a = i * MathF.Tau / 6 + 0.4f;
            var tree = b.Node("tree", stage.Transform, new Vector3(MathF.Sin(a) * 6f, 0, MathF.Cos(a) * 6f + 2f));
            b.Part("trunk", tree, ShapeKind.Cylinder, Palette.Wood, new Vector3(0, 0.6f, 0), new Vector3(0.35f, 1.2f, 0.35f));
            // Spans y 1.0 to 2.4 and so covers the top 0.2 of the trunk, leaving no gap.
            b.Part("crown", tree, ShapeKind.Sphere, Color.Hex("#3E8E41"), new Vector3(0, 1.7f, 0), new Vector3(1.6f, 1.4f, 1.6f));
        }
    }

    private static void Figure(World world, Transform parent, animal_type kind, int grade, bool ally, Vector3 at, float yaw)
    {
        // Position and yaw go on the root, while the body is built under a child, so the model's
        // own transform stays free of the placement.
        var root = new GameObject(world, "figure", parent);
        root.Transform.LocalPosition = at;
        root.Transform.LocalRotation = Mathx.Euler(0, yaw, 0);
        var model = new GameObject(world, "model", root.Transform).Transform;
        // Any kind other than animal is built as a human; the clips below are chosen by the same
        // kind, so keep the two in step.
        if (kind == animal_type.animal) FighterModels.BuildAnimal(world, model, grade, ally);
        else FighterModels.BuildHuman(world, model, grade, ally, longHand: false);
        var anim = root.AddComponent<Animator>();
        FighterClips.AddTo(anim, kind);
        root.AddComponent<PlayOnStart>().state = ally ? "victory" : "idle";
    }
}
