using Mergefield.Engine.Physics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Game.Combat;
using Mergefield.Game.Framework;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Board;

/// <summary>The board: follows the pointer while a fighter is held, highlights the cell under it and decides what a release does.</summary>
public sealed class GridSelection : Behaviour
{
    private static readonly WorldStatic<Transform?> CurrentGrid = new();

    public static Transform? current_grid { get => CurrentGrid.Value; set => CurrentGrid.Value = value; }

    public Camera cam = null!;
    /// <summary>
    /// Holds the value of LayerMask.GetMask, set in Awake and passed to Raycast as its filter, as
    /// does ground_layer.
    /// </summary>
    public int grid_layer;
    public int ground_layer;
    public GameObject grid_obj = null!;
    public GameObject? reward;
    public SpriteRenderer[] grid_sprites = Array.Empty<SpriteRenderer>();
    public Transform[] grids = Array.Empty<Transform>();

    private const float RayLength = 100f;

    /// <summary>How far toward the camera a held fighter stands from the point under the pointer.</summary>
    private const float HeldLift = 1.6f;

    /// <summary>The highlight of a cell that takes the held fighter, and of one that would send it back (editor values).</summary>
    public (Color Color, string Sprite) accepted_color = (Color.Hex("#FFB020"), "cell");
    public (Color Color, string Sprite) refused_color = (Color.Hex("#E8402F"), "cell_refused");

    protected override void Awake()
    {
        cam = World.MainCamera!;
        grid_layer = LayerMask.GetMask("grid");
        ground_layer = LayerMask.GetMask("ground");
        grids = new Transform[grid_sprites.Length];
        // Keeps the order of grid_sprites, which matters: the first-level rule below and the
        // purchases pick cells by fixed index, such as grids[12] and grids[11].
        for (int i = 0; i < grid_sprites.Length; i++) grids[i] = grid_sprites[i].Transform;
        reward?.SetActive(!WinPopup.isWin && UIController.ReadLevelUnlock(World) > 4);
    }

    protected override void Update()
    {
        var input = World.Input;
        // Only a held or just released pointer does anything here; the interface ray cast is the costly test.
        if (!input.Held && !input.ReleasedThisFrame) return;
        if (Utils.IsPointerOverUIElement(World)) return;
        var control = LevelControl.instance;
        if (control is null) return;

        if (input.Held && (control.cur_level > LevelRules.MoveTutorial || (control.cur_level == LevelRules.MoveTutorial && control.allies.Count >= 2)))
        {
            Drag(input.Position, control);
            return;
        }
        if (input.ReleasedThisFrame) Release(control);
    }

    private void Drag(System.Numerics.Vector2 pointer, LevelControl control)
    {
        var ray = cam.ScreenPointToRay(pointer);
        var held = Ally.current;
        if (Component.Alive(held) && World.Physics.Raycast(ray, RayLength, ground_layer, out var groundHit) && groundHit.Collider is not null)
        {
            World.Tweens.Kill(held!.Transform);
            // Lifted toward the camera along the pointer's line, so it shows under the finger in front of the fighter it is
            // over; its model, not its root, stands on that line.
            held.Transform.Position = groundHit.Point - ray.Direction * HeldLift - held.board_offset;
        }

        if (World.Physics.Raycast(ray, RayLength, grid_layer, out var hit))
        {
            if (hit.Collider is null) return;
            var cell = hit.Collider.Transform;
            var look = Component.Alive(held) && DropOn(cell, held!, control, out _) == Drop.Refused ? refused_color : accepted_color;
            for (int i = 0; i < grid_sprites.Length; i++)
            {
                var sprite = grid_sprites[i];
                sprite.Enabled = sprite.Transform == cell;
                if (sprite.Enabled)
                {
                    sprite.Color = look.Color;
                    sprite.SpriteName = look.Sprite;
                }
            }
            if (cell != current_grid)
            {
                current_grid = cell;
                World.Haptics.Vibrate(100);
            }
            return;
        }
        UnSelectGrid();
    }

    private void Release(LevelControl control)
    {
        var held = Ally.current;
        if (!Component.Alive(held))
        {
            Ally.current = null;
            UnSelectGrid();
            return;
        }

        var cell = current_grid;
        switch (cell is null ? Drop.Refused : DropOn(cell, held!, control, out _))
        {
            case Drop.Merge:
                var partner = OccupantOf(cell!, held!, control)!;
                control.Merge(partner, held!, partner.animalType);
                break;
            case Drop.Move:
                SetAllyToGrid(held!, cell!);
                break;
            case Drop.Stay:
                SetAllyToGrid(held!, held!.grid!);
                break;
            default:
                ReturnHome(held!);
                break;
        }

        if (held!.IsAlive) held.PlayAnimFlyDown();
        Ally.current = null;
        UnSelectGrid();
    }

    /// <summary>What letting the held fighter go over a cell would do.</summary>
    private enum Drop { Move, Merge, Stay, Refused }

    private Drop DropOn(Transform cell, Ally held, LevelControl control, out Ally? occupant)
    {
        occupant = OccupantOf(cell, held, control);
        if (cell == held.grid) return Drop.Stay;
        if (occupant is null)
        {
            bool firstLevelRule = LevelRules.Of(UIController.instace!.level_unlock) == LevelRules.MoveTutorial && control.allies.Count == 2;
            return !firstLevelRule || cell == grids[12] ? Drop.Move : Drop.Refused;
        }
        bool equal = occupant.animalType == held.animalType && occupant.evolution == held.evolution && occupant.evolution != Board.evolution.e15;
        return equal ? Drop.Merge : Drop.Refused;
    }

    /// <summary>The first other fighter of the list standing on a cell, or none.</summary>
    private static Ally? OccupantOf(Transform cell, Ally held, LevelControl control)
    {
        foreach (var a in control.allies)
            if (a != held && a.grid == cell) return a;
        return null;
    }

    /// <summary>Seconds a refused fighter takes to glide back to its cell.</summary>
    public const float ReturnSeconds = 0.22f;

    private void ReturnHome(Ally held)
    {
        held.GlideHome(ReturnSeconds);
        SoundControl.Play(static s => s.drop, 0.06f);
    }

    public void SetAllyToGrid(Ally ally, Transform grid)
    {
        if (ally.grid != grid) LevelControl.instance!.MoveAllyToNewGrid(ally.grid!, grid);
        World.Tweens.Kill(ally.Transform);
        ally.Transform.Position = grid.Position;
        ally.grid = grid;
        SoundControl.Play(static s => s.drop, 0.06f);
    }

    public void UnSelectGrid()
    {
        for (int i = 0; i < grid_sprites.Length; i++) grid_sprites[i].Enabled = false;
        current_grid = null;
    }

    public void StartFight() => grid_obj.SetActive(false);

    /// <summary>Lets go of a held fighter, back on its own cell: no drag goes on into the battle.</summary>
    public void EndDrag()
    {
        var held = Ally.current;
        Ally.current = null;
        if (Component.Alive(held) && held!.grid is not null)
        {
            held.Transform.Position = held.grid.Position;
            held.PlayAnimFlyDown();
        }
        UnSelectGrid();
    }
}
