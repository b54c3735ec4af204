using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Game.Board;

namespace Mergefield.Game.Content;

/// <summary>Camera, light, the ground the held fighter follows, and the 15 cells of the board with their highlights.</summary>
public static class BoardBuilder
{
    public static Camera Camera(World world)
    {
        var go = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = BoardLayout.BoardCameraPosition;
        go.Transform.Rotation = Mathx.Euler(BoardLayout.BoardCameraEuler);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = BoardLayout.CameraFieldOfView;
        cam.BackgroundColor = Palette.Sky;
        return cam;
    }

    public static void Light(World world)
    {
        var go = new GameObject(world, "Directional Light");
        go.Transform.Rotation = Mathx.Euler(52f, -35f, 0f);
        var light = go.AddComponent<DirectionalLight>();
        light.Color = Color.Hex("#FFF4E0");
        light.Intensity = 1.05f;
        light.AmbientColor = Color.Hex("#7A8AA8");
    }

    /// <summary>An invisible wide slab on layer "ground": the drag ray's target.</summary>
    public static void Ground(World world)
    {
        var go = new GameObject(world, "ground") { Layer = LayerMask.NameToLayer("ground") };
        go.Transform.Position = new Vector3(0, -0.05f, 0);
        go.AddComponent(new BoxCollider { Size = new Vector3(60f, 0.1f, 60f), IsTrigger = true });
    }

    /// <summary>
    /// The tiles' top lies a little under the cell's own height, where the highlight sprite and the fighters stand,
    /// so the depth test never hides the highlight inside a tile.
    /// </summary>
    private const float TileTop = -0.03f;

    public static GridSelection Board(World world, out GameObject reward)
    {
        var b = new ModelBuilder(world);
        var root = new GameObject(world, "Board");
        var gridObj = new GameObject(world, "grid", root.Transform);
        var plate = b.Part("board_plate", gridObj.Transform, ShapeKind.Cube, Color.Hex("#6F8F4E"),
            BoardLayout.BoardCentre + new Vector3(0, -0.1f, 0),
            new Vector3(3 * BoardLayout.CellWidth + 0.5f, 0.12f, 5 * BoardLayout.CellDepth + 0.5f));
        plate.GetComponent<ShapeRenderer>()!.CastShadow = false;

        var sprites = new SpriteRenderer[15];
        int gridLayer = LayerMask.NameToLayer("grid");
        for (int i = 0; i < 15; i++)
        {
            var cell = new GameObject(world, $"cell_{i}", gridObj.Transform) { Layer = gridLayer };
            cell.Transform.Position = BoardLayout.Cell(i);
            bool light = (i / 3 + i % 3) % 2 == 0;
            b.Part("tile", cell.Transform, ShapeKind.Cube, light ? Color.Hex("#A7D36F") : Color.Hex("#93C25E"),
                new Vector3(0, TileTop - 0.03f, 0), new Vector3(BoardLayout.CellWidth - 0.12f, 0.06f, BoardLayout.CellDepth - 0.12f));
            cell.AddComponent(new BoxCollider { Size = new Vector3(BoardLayout.CellWidth, 0.2f, BoardLayout.CellDepth), IsTrigger = true });
            cell.AddComponent<CellPress>();
            var sprite = cell.AddComponent<SpriteRenderer>();
            sprite.SpriteName = "cell";
            sprite.Size = new Vector2(BoardLayout.CellWidth - 0.1f, BoardLayout.CellDepth - 0.1f);
            sprite.Color = Color.Hex("#FFB020"); // warm gold: reads on the pale green tiles under any map's light
            sprite.Enabled = false;
            sprites[i] = sprite;
        }

        reward = new GameObject(world, "reward", root.Transform) { Layer = ContactLayers.Prop };
        // Across the field from the map's gift, in the open where no scenery hides it; gold paper, red ribbon.
        reward.Transform.Position = new Vector3(-LevelBuilder.GiftPosition.X, 0f, LevelBuilder.GiftPosition.Z);
        reward.Transform.LocalRotation = Mathx.Euler(new Vector3(0, -20f, 0));
        reward.Transform.LocalScale = new Vector3(1.3f);
        GiftModel.Build(world, reward.Transform, Palette.Gold, Color.Hex("#E8424A"));
        // The chest that comes after a lost battle is a way back in: a tap opens the gift's coins for an advert.
        reward.AddComponent(new BoxCollider { Center = new Vector3(0, 0.55f, 0), Size = new Vector3(1.2f, 1.3f, 1.2f), IsTrigger = true });
        reward.AddComponent<Framework.ButtonCollider>().onClick = () => Meta.UIController.instace?.GiftPopup?.Show(null);
        reward.AddComponent<Meta.GiftBob>();

        var selection = root.AddComponent<GridSelection>();
        selection.grid_obj = gridObj;
        selection.grid_sprites = sprites;
        selection.reward = reward;
        return selection;
    }
}
