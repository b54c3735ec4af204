using System.Collections;
using Mergefield.Engine.Timing;
using Mergefield.Game.Board;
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

            LevelControl.CountMoment();
            if (Alive(anim)) anim.Play(RandomAttack());
            yield return new WaitForSeconds(delay);
            if (dead || FoesLeft() == 0)
            {
                attacking = false;
                yield break;
            }

            LevelControl.CountMoment();
            SoundControl.Play(is_long_hand ? static s => s.grab_back : static s => s.bowing);
            var struck = target;
            if (is_long_hand)
            {
                on_mele_attack_target?.Invoke(struck.Transform);
                LandAfterReach(struck, damage);
                yield return new WaitForSeconds(0.7f);
            }
            else
            {
                var arrow = FighterFx.NextInTurn(throw_objects_queue);
                arrow.SetMove(PlayerSide, throw_position.Position, struck.Transform.Position, damage, throw_speed);
            }
            if (Alive(struck)) FighterFx.Face(body, Transform.Position, struck.Transform.Position);
        }
    }

    /// <summary>A long reach's blow lands a moment after the arms shoot out.</summary>
    private void LandAfterReach(Fighter struck, int blow) =>
        World.Tweens.DelayedCall(0.2f, () =>
        {
            if (Alive(struck)) struck.TakeDamage(blow, false);
        }).Release();
}
