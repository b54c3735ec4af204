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
        get => (Enemy?)attackTarget;
        set => attackTarget = value;
    }

    public Enemy? enemy_move_to
    {
        get => (Enemy?)moveTarget;
        set => moveTarget = value;
    }

    /// <summary>The nearest living enemy; the earlier one in the controller's list wins a tie.</summary>
    public Enemy? getNearestEnemy() => FighterFx.Nearest(LevelControl.instance?.enemies, Transform.Position);

    public System.Collections.IEnumerator IENearAttack(Enemy enemy) => NearAttack(enemy);

    public void SetData(UnitStats data, bool is_merge)
    {
        if (!is_merge)
        {
            var full = body.LocalScale;
            body.LocalScale = full * 0.2f;
            body.TweenScale(full, 0.5f);
        }
        SetStats(data);
    }

    public void PlayAnimFlyDown() => anim.Play(fly_down);

    /// <summary>A press on the pick collider picks the fighter up, or opens the delete popup in delete mode.</summary>
    protected override void OnPointerPressed()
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
    private protected override void ReportHit(int damage) => LevelControl.instance?.UpdateAllyHp(damage);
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
        if (colliders.Length >= 2)
        {
            colliders[0].Enabled = false;
            colliders[1].Enabled = true;
        }
    }
}
