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
    /// <summary>Height of the arrow's point over the cell, and half the length of its head.</summary>
    private const float TipHeight = 0.9f, TipLength = 0.45f;

    /// <summary>Where the point of the arrow asking for a move onto the empty <paramref name="cell"/> rests.</summary>
    public static Vector3 TipOver(Vector3 cell)
    {
        var toCamera = Vector3.Normalize(BoardLayout.BoardCameraPosition - cell);
        return cell + toCamera * (TipHeight / toCamera.Y);
    }

    public static Tutorial Build(World world, GameObject fadeButton)
    {
        var go = new GameObject(world, "Tutorial");
        go.Transform.Position = BoardLayout.Cell(7) + new Vector3(0, 1, 0);
        var tutorial = go.AddComponent<Tutorial>();
        tutorial.fade_button = fadeButton;
        // The move arrow asks for an empty cell: its point lies on the camera's line of sight through the cell, so on
        // the screen it points at that cell and not at one further back. The merge arrow points down at the fighter
        // standing on its cell, from over its head.
        var move = BoardLayout.Cell(12);
        tutorial.arrow_move_animal = Arrow(world, go.Transform, "arrow_move_animal", TipOver(move), Vector3.Normalize(BoardLayout.BoardCameraPosition - move), "Move here!");
        tutorial.arrow_merge = Arrow(world, go.Transform, "arrow_merge", BoardLayout.Cell(2) + BoardLayout.FighterInCell + new Vector3(0, 1.75f, 0), Vector3.UnitY, "Drop to merge!");
        tutorial.grid_of_arrow = BoardLayout.Cell(2);
        return tutorial;
    }

    /// <summary>An arrow pointing down with its point at <paramref name="tip"/>, bobbing along <paramref name="bobAxis"/>.</summary>
    private static GameObject Arrow(World world, Transform parent, string name, Vector3 tip, Vector3 bobAxis, string caption)
    {
        var b = new ModelBuilder(world);
        var root = b.Node(name, parent, Vector3.Zero);
        root.Position = tip + new Vector3(0, TipLength, 0);
        b.Part("tip", root, ShapeKind.Cone, Palette.Gold, new Vector3(0, 0, 0), new Vector3(0.8f, 2 * TipLength, 0.8f), new Vector3(180, 0, 0), 0.5f);
        b.Part("shaft", root, ShapeKind.Cylinder, Palette.Gold, new Vector3(0, 0.8f, 0), new Vector3(0.35f, 0.9f, 0.35f), emissive: 0.5f);
        var canvas = UiFactory.CreateWorldCanvas(world, "caption", size: new(400, 80), root);
        canvas.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        canvas.Transform.LocalScale = new Vector3(0.01f);
        var text = UiFactory.CreateText(canvas, "txt", caption, 56, Color.White, size: new(400, 80));
        text.OutlineWidth = 4;
        var bob = root.GameObject.AddComponent<Bob>();
        bob.amplitude = 0.25f;
        bob.axis = bobAxis;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }
}
