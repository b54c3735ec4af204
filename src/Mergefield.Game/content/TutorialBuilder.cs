using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Content;

/// <summary>The tutorial controller with its 3D arrows: one asks for a move onto cell 12, one for the merge on cell 2.</summary>
public static class TutorialBuilder
{
    public static Tutorial Build(World world, GameObject fadeButton)
    {
        var go = new GameObject(world, "Tutorial");
        go.transform.position = BoardLayout.Cell(7) + new Vector3(0, 1, 0);
        var tutorial = go.AddComponent<Tutorial>();
        tutorial.fade_button = fadeButton;
        tutorial.arrow_move_animal = Arrow(world, go.transform, "arrow_move_animal", BoardLayout.Cell(12), "Move here!");
        tutorial.arrow_merge = Arrow(world, go.transform, "arrow_merge", BoardLayout.Cell(2), "Drop to merge!");
        return tutorial;
    }

    private static GameObject Arrow(World world, Transform parent, string name, Vector3 cell, string caption)
    {
        var b = new ModelBuilder(world);
        var root = b.Node(name, parent, Vector3.Zero);
        root.position = cell + new Vector3(0, 2.6f, 0);
        var tip = b.Part("tip", root, ShapeKind.Cone, Palette.Gold, new Vector3(0, 0, 0), new Vector3(0.8f, 0.9f, 0.8f), new Vector3(180, 0, 0), 0.5f);
        b.Part("shaft", root, ShapeKind.Cylinder, Palette.Gold, new Vector3(0, 0.8f, 0), new Vector3(0.35f, 0.9f, 0.35f), emissive: 0.5f);
        var canvas = UiFactory.CreateWorldCanvas(world, "caption", new Vector2(400, 80), root);
        canvas.transform.localPosition = new Vector3(0, 1.7f, 0);
        canvas.transform.localScale = new Vector3(0.01f);
        var text = UiFactory.CreateText(canvas, "txt", caption, 56, Color.white, new Vector2(400, 80));
        text.outlineWidth = 4;
        var bob = root.gameObject.AddComponent<Bob>();
        bob.amplitude = 0.3f;
        _ = tip;
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}
