using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Combat;

/// <summary>One player fighter: stands on a board cell, can be picked up, and fights by itself once the battle starts.</summary>
public sealed class Ally : Fighter
{
    private static readonly WorldStatic<Ally?> Current = new();

    public static Ally? current { get => Current.Value; set => Current.Value = value; }

    public string fly_up = "fly_up", fly_down = "fly_down";
    /// <summary>The pick collider (board presses) and the body collider (battle contacts), in that order.</summary>
    public Collider[] colliders = Array.Empty<Collider>();
    public Transform? grid;

    public Enemy? enemy_attack_to
    {
        get => (Enemy?)_attackTarget;
        set => _attackTarget = value;
    }

    public Enemy? enemy_move_to
    {
        get => (Enemy?)_moveTarget;
        set => _moveTarget = value;
    }

    /// <summary>The nearest living enemy; the earlier one in the controller's list wins a tie.</summary>
    public Enemy? getNearestEnemy() => FighterFx.Nearest(LevelControl.instance?.enemies, Transform.Position);

    public System.Collections.IEnumerator IENearAttack(Enemy enemy) => NearAttack(enemy);

    /// <summary>
    /// On the board the model stands smaller and a little toward the camera, so that it fills the middle of its cell
    /// and never reaches into a neighbour's; the battle gives it back its full size (template values).
    /// </summary>
    public float board_scale = 1f;
    public System.Numerics.Vector3 board_offset;

    /// <summary>Seconds the model takes to grow from its board look to its battle look.</summary>
    public const float GrowToBattleSeconds = 0.35f;

    public void SetData(UnitStats data, bool is_merge)
    {
        body.LocalPosition = board_offset;
        var full = System.Numerics.Vector3.One * board_scale;
        if (!is_merge)
        {
            body.LocalScale = full * 0.2f;
            body.TweenScale(full, 0.5f);
        }
        else body.LocalScale = full;
        SetStats(data);
    }

    /// <summary>Sends a fighter that could not be dropped back to its own cell, gliding rather than jumping there.</summary>
    public void GlideHome(float seconds)
    {
        if (grid is null) return;
        World.Tweens.Kill(Transform);
        Transform.TweenMove(grid.Position, seconds).SetEase(Ease.OutBack).Release();
    }

    public void PlayAnimFlyDown() => anim.Play(fly_down);

    /// <summary>A press on the pick collider picks the fighter up, or opens the delete popup in delete mode.</summary>
    protected override void OnPointerPressed() => PickUp();

    /// <summary>Picks the fighter up (a press on it or on the floor of its cell), or opens the delete popup in delete mode.</summary>
    public void PickUp()
    {
        if (Utils.IsPointerOverUIElement(World) || start_attack) return;
        if (Alive(current) && current != this && current!.grid is not null) current.Transform.Position = current.grid.Position;
        current = this;
        anim.Play(fly_up);
        SoundControl.Play(static s => s.click);
        var ui = UIController.instace;
        if (ui is not null && ui.deleting.ActiveInHierarchy) ui.DeletePopup?.Show(this);
    }

    private protected override string FoeTag => "enemy";
    private protected override bool PlayerSide => true;
    private protected override Fighter? NearestFoe() => getNearestEnemy();
    private protected override int FoesLeft() => LevelControl.instance?.enemies.Count ?? 0;
    private protected override Fighter? FoeOn(GameObject other) => other.CompareTag(FoeTag) ? other.GetComponent<Enemy>() : null;
    private protected override void Register() => LevelControl.instance?.AddAlly(this);
    private protected override void ReportHit(int damage, int taken) => LevelControl.instance?.UpdateAllyHp(taken);
    private protected override void LeaveSide() => LevelControl.instance?.RemoveAlly(this, true);
    private protected override bool TellsControllerFirst => true;
    private protected override float FreezeBeforeClipEnd => 0f;

    /// <summary>On the board only the pick collider answers; a fighter added during battle keeps its body collider.</summary>
    private protected override void BeforeFirstFrame()
    {
        if (!start_attack && colliders.Length >= 2)
        {
            colliders[0].Enabled = true;
            colliders[1].Enabled = false;
        }
    }

    private protected override void AfterRegistered() => anim.Play(fly_down);

    private protected override void OnStartAttack()
    {
        // A fighter still gliding home or growing in stands at once where it fights from.
        if (World.Tweens.Kill(Transform) > 0 && grid is not null) Transform.Position = grid.Position;
        World.Tweens.Kill(body);
        body.TweenScale(1f, GrowToBattleSeconds).Release();
        body.TweenLocalMove(System.Numerics.Vector3.Zero, GrowToBattleSeconds).Release();
        if (colliders.Length >= 2)
        {
            colliders[0].Enabled = false;
            colliders[1].Enabled = true;
        }
    }
}
