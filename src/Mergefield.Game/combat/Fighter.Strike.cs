using System.Collections;
using Mergefield.Engine.Timing;
using Mergefield.Engine.Tweening;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Combat;

// Humans: stand, wind up facing the nearest foe, swing, then throw or strike from afar.
public abstract partial class Fighter
{
    /// <summary>A human's rhythm: wind up facing the nearest foe, swing, then throw or strike from afar.</summary>
    public IEnumerator IEMeleAttack()
    {
        float delay = 0.7f / anim_speed;
        var target = NearestFoe();
        while (true)
        {
            float dur = attack_dur - delay;
            if (is_long_hand) dur -= 0.5f;
            bool retarget = false;
            while (dur > 0f)
            {
                if (!Alive(target)) yield break;
                if (target!.dead)
                {
                    target = NearestFoe();
                    retarget = true;
                    break;
                }
                dur -= World.Time.DeltaTime;
                FighterFx.Face(body, Transform.Position, target.Transform.Position);
                yield return null;
            }
            if (retarget) continue;
            if (dead || FoesLeft() == 0)
            {
                attacking = false;
                yield break;
            }
            if (!Alive(target) || target!.dead)
            {
                // Picked again here (it would be at the top of the wind-up anyway) so a zero-length wind-up cannot spin.
                target = NearestFoe();
                if (target is null) yield break;
                continue;
            }

            if (Alive(anim)) anim.Play(RandomAttack());
            yield return Wait(ref _windUpWait, delay);
            if (dead || FoesLeft() == 0)
            {
                attacking = false;
                yield break;
            }

            SoundControl.Play(is_long_hand ? static s => s.grab_back : static s => s.bowing);
            var struck = target;
            if (is_long_hand)
            {
                on_mele_attack_target?.Invoke(struck.Transform);
                World.Tweens.DelayedCall(0.2f, LateHit.For(this, struck, damage).Land).Release();
                yield return Wait(ref _reachWait, 0.7f);
            }
            else
            {
                var arrow = FighterFx.NextInTurn(throw_objects_queue);
                arrow.SetMove(PlayerSide, throw_position.Position, struck.Transform.Position, damage, throw_speed);
            }
            if (Alive(struck)) FighterFx.Face(body, Transform.Position, struck.Transform.Position);
        }
    }

    private WaitForSeconds? _windUpWait, _reachWait, _swingWait;

    /// <summary>What the fight reuses is made when it starts, so no strike or fall makes it for the first time.</summary>
    private void MakeBattleCaches()
    {
        _windUpWait ??= new WaitForSeconds(0f);
        _reachWait ??= new WaitForSeconds(0f);
        _swingWait ??= new WaitForSeconds(0f);
        _freezePose ??= FreezePose;
        if (animalType == Board.animal_type.animal)
        {
            _cycle ??= new NearAttackCycle(this);
            _attackHandle ??= World.Routines.Ended(this);
        }
        if (is_long_hand) _spareHits ??= new LateHit();
        MakeSideCaches();
    }

    /// <summary>The side's own reused things, made when the fight starts.</summary>
    private protected virtual void MakeSideCaches()
    {
    }

    /// <summary>A wait of these seconds, kept in <paramref name="cache"/>: the scheduler reads a wait when it is yielded.</summary>
    private protected static WaitForSeconds Wait(ref WaitForSeconds? cache, float seconds)
    {
        cache ??= new WaitForSeconds(seconds);
        cache.Seconds = seconds;
        return cache;
    }

    /// <summary>The blow of a long-reach strike, which lands a moment after the arms shoot out; spare ones are kept for the next strikes.</summary>
    private sealed class LateHit : Framework.ISpare<LateHit>
    {
        private Fighter _owner = null!;
        private Fighter _struck = null!;
        private int _damage;
        public readonly Action Land;

        public LateHit() => Land = Run;

        public LateHit? NextSpare { get; set; }

        public static LateHit For(Fighter owner, Fighter struck, int damage)
        {
            var hit = Framework.Spares.Take(ref owner._spareHits);
            hit._owner = owner;
            hit._struck = struck;
            hit._damage = damage;
            return hit;
        }

        private void Run()
        {
            var struck = _struck;
            int damage = _damage;
            _struck = null!;
            Framework.Spares.Give(ref _owner._spareHits, this);
            if (Alive(struck)) struck.TakeDamage(damage, false);
        }
    }

    private LateHit? _spareHits;

    // A copy keeps none of the original's waits or spare blows.
    protected override void OnCloned()
    {
        base.OnCloned();
        _windUpWait = _reachWait = _swingWait = null;
        _spareHits = null;
        _attackHandle = null;
        _cycle = null;
        _freezePose = null;
        _fallenAnimator = null;
    }
}
