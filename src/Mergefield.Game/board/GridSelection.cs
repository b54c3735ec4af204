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
    public int grid_layer;
    public int ground_layer;
    public GameObject grid_obj = null!;
    public GameObject? reward;
    public SpriteRenderer[] grid_sprites = Array.Empty<SpriteRenderer>();
    public Transform[] grids = Array.Empty<Transform>();

    private const float RayLength = 100f;

    protected override void Awake()
    {
        cam = World.MainCamera!;
        grid_layer = LayerMask.GetMask("grid");
        ground_layer = LayerMask.GetMask("ground");
        grids = new Transform[grid_sprites.Length];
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

        if (input.Held && (control.cur_level > 1 || (control.cur_level == 1 && control.allies.Count >= 2)))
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
            held!.Transform.Position = groundHit.Point;

        if (World.Physics.Raycast(ray, RayLength, grid_layer, out var hit))
        {
            if (hit.Collider is null) return;
            var cell = hit.Collider.Transform;
            for (int i = 0; i < grid_sprites.Length; i++) grid_sprites[i].Enabled = grid_sprites[i].Transform == cell;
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

        if (current_grid is not null)
        {
            bool occupied = false;
            var list = control.allies;
            for (int i = 0; i < list.Count; i++)
            {
                var a = list[i];
                if (a.grid == current_grid) occupied = true;
                if (a != held && a.animalType == held!.animalType && a.grid == current_grid && a.evolution != Board.evolution.e15 && a.evolution == held.evolution)
                {
                    control.Merge(a, held, a.animalType);
                    break;
                }
                SetAllyToGrid(held!, held!.grid!);
            }
            if (!occupied)
            {
                bool firstLevelRule = UIController.instace!.level_unlock == 0 && list.Count == 2;
                if (!firstLevelRule || current_grid == grids[12]) SetAllyToGrid(held!, current_grid);
            }
        }
        else SetAllyToGrid(held!, held!.grid!);

        if (held!.IsAlive) held.PlayAnimFlyDown();
        Ally.current = null;
        UnSelectGrid();
    }

    public void SetAllyToGrid(Ally ally, Transform grid)
    {
        if (ally.grid != grid) LevelControl.instance!.MoveAllyToNewGrid(ally.grid!, grid);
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
