using Mergefield.Engine.Physics;
using Mergefield.Engine.Tweening;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Combat;

// Taking hits and falling.
public abstract partial class Fighter
{
    public void TakeDamage(int damage, bool byArrow)
    {
        if (curhp <= 0) return;
        LevelControl.CountMoment();
        // The side's bar loses what the fighter had left, not a blow's overkill: it empties with the side's last fighter.
        int taken = Math.Min(damage, curhp);
        curhp -= damage;
        ReportHit(damage, taken);
        SoundControl.Play(byArrow ? static s => s.takedamage_bowing : static s => s.takedamage);
        World.Tweens.Kill(hp_fill);
        hp_fill.TweenFill(Math.Clamp((float)curhp / hp, 0f, 1f), 0.2f).Release();
        if (curhp <= 0) Dead();
        FighterFx.PlayHit(atk_par_queue, Transform.Position);
        World.Haptics.Vibrate(100);
        FighterFx.PopUp(World, combat_fxs);
    }

    /// <summary>A projectile hit: the hit itself, plus a second effect where the projectile struck.</summary>
    public void TakeDamageByArrow(int damage, System.Numerics.Vector3 pos)
    {
        TakeDamage(damage, true);
        FighterFx.PlayHit(atk_par_queue, pos);
    }

    /// <summary>The fighter stays where it fell, showing its grave; the side decides when the controller hears of it.</summary>
    public void Dead()
    {
        dead = true;
        LieStill();
        if (!win && Alive(anim)) anim.Play(die);
        if (TellsControllerFirst) LeaveSide();
        SoundControl.Play(static s => s.animal_dies.Length > 0 ? s.animal_dies[0] : null);
        var bar = hp_fill.Transform.Parent;
        if (bar is not null) bar.GameObject.SetActive(false);
        World.Tweens.Kill(body);
        float freezeAfter = Alive(anim) ? MathF.Max(0f, anim.GetClipLength(die) - FreezeBeforeClipEnd) : 0f;
        var fallen = anim; // its pose freezes near the clip's end
        World.Tweens.DelayedCall(freezeAfter, () =>
        {
            if (Alive(fallen)) fallen.Enabled = false;
        }).Release();
        if (!TellsControllerFirst) LeaveSide();
        ondead?.Invoke();
        if (rip is not null) rip.SetActive(true);
    }

    [ThreadStatic] private static List<Collider>? s_colliders;

    /// <summary>
    /// A fallen fighter is no longer a body in the fight: nobody shoves it, and walkers on either side pass over it
    /// instead of pressing against it, which could hold two foes apart for good when it lay right between them.
    /// </summary>
    private void LieStill()
    {
        HoldGround(true);
        var colliders = s_colliders ??= new List<Collider>(4);
        GameObject.GetComponents(colliders);
        foreach (var c in colliders)
            if (!c.IsTrigger) c.Enabled = false;
        colliders.Clear();
    }
}
