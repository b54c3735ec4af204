/*
 * Runs the player fighter through a battle. An animal is moved by Update until OnCollisionStay
 * sets attacking and starts IENearAttack; when that enemy dies or contact with it ends, attacking
 * is cleared and Update walks again. A human does not walk: OnBattleStarted starts IEMeleAttack,
 * which winds up, swings and then throws an arrow or strikes after a short delay. Incoming hits go
 * through TakeDamage, which calls Dead once curhp is used up. The coroutines are not stopped by
 * Dead; they read the dead flag after their waits and end themselves.
 */
using System.Collections;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Timing;
using Mergefield.Engine.Tweening;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Combat;

// The fight: walking and near attacks for animals, throws or long-reach strikes for humans, hits and death.
public sealed partial class Ally
{
    partial void OnBattleStarted()
    {
        if (animalType == animal_type.human) StartCoroutine(IEMeleAttack());
    }

    /// <summary>The nearest living enemy; the earlier one in the controller's list wins a tie.</summary>
    public Enemy? getNearestEnemy() => FighterFx.Nearest(LevelControl.instance?.enemies, transform.position);

    protected override void Update()
    {
        if (animalType != animal_type.animal || !start_attack || attacking || dead) return;
        // Picked afresh every frame, so a walker turns to whichever living enemy is closest now;
        // with none left it stays where it is.
        enemy_move_to = getNearestEnemy();
        if (enemy_move_to is null) return;
        if (Alive(anim)) anim.Play(walk);
        var target = enemy_move_to.transform.position;
        FighterFx.Face(body, transform.position, target);
        transform.position = Mathx.MoveTowards(transform.position, target, move_speed * World.Time.deltaTime);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        // Contact is reported for as long as it lasts, so attacking is what keeps a second routine
        // from starting. It also lets an animal already touching another enemy engage it once the
        // first is dead.
        if (animalType != animal_type.animal || dead || attacking) return;
        var other = collision.gameObject;
        if (!other.CompareTag("enemy")) return;
        var enemy = other.GetComponent<Enemy>();
        if (enemy is null) return;
        // Both fields are set before the routine starts, because the routine clears them itself
        // when it ends.
        attacking = true;
        enemy_attack_to = enemy;
        ieAttacking = StartCoroutine(IENearAttack(enemy));
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (animalType != animal_type.animal || dead) return;
        var other = collision.gameObject;
        if (!other.CompareTag("enemy")) return;
        var enemy = other.GetComponent<Enemy>();
        // Losing touch with some other enemy must not break off the current attack.
        if (enemy is null || enemy != enemy_attack_to) return;
        enemy_attack_to = null;
        attacking = false;
        // A stopped routine never reaches its own exit branch, which is why the target and flag
        // are cleared here.
        StopCoroutine(ieAttacking);
        ieAttacking = null;
    }

    /// <summary>One cycle lasts attack_dur: a pause of attack_dur minus the clip length, then the swing; the damage lands as the swing starts.</summary>
    public IEnumerator IENearAttack(Enemy enemy)
    {
        // With attack_dur 1.5 and a 0.6 s clip, the pause is 0.9 s and the swing 0.6 s. A clip
        // longer than attack_dur makes the pause negative, so it is skipped and the cycle lasts as
        // long as the clip.
        float atk_dur = anim.GetClipLength(RandomAttack());
        while (true)
        {
            float dur = attack_dur - atk_dur;
            while (dur > 0f && Alive(enemy) && !enemy.dead)
            {
                dur -= World.Time.deltaTime;
                yield return null;
            }
            // The pause ends early when the enemy dies, and this branch then frees the animal to
            // walk on. Its own death is noticed here too, before another swing can land.
            if (!Alive(enemy) || enemy.dead || dead)
            {
                enemy_attack_to = null;
                attacking = false;
                yield break;
            }
            FighterFx.Face(body, transform.position, enemy.transform.position);
            if (Alive(anim)) anim.Play(RandomAttack());
            enemy.TakeDamage(damage, false);
            PlaySound(SoundControl.instance?.fireball);
            yield return new WaitForSeconds(atk_dur);
        }
    }

    /// <summary>A human's rhythm: wind up facing the nearest enemy, swing, then throw or strike from afar.</summary>
    public IEnumerator IEMeleAttack()
    {
        // Time from the start of the swing to the release: 0.7 s at anim_speed 1, 0.35 s at 2.
        float delay = 0.7f / anim_speed;
        // Kept from cycle to cycle until it dies, unlike a walker's target, which changes with
        // distance.
        var target = getNearestEnemy();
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
                    // The new target gets a full wind-up. The flag is needed because a continue in
                    // this inner loop would not restart the outer one.
                    target = getNearestEnemy();
                    retarget = true;
                    break;
                }
                dur -= World.Time.deltaTime;
                FighterFx.Face(body, transform.position, target.transform.position);
                yield return null;
            }
            if (retarget) continue;
            if (dead || EnemiesLeft() == 0)
            {
                attacking = false;
                yield break;
            }
            if (!Alive(target) || target!.dead)
            {
                // Picked again here (it would be at the top of the wind-up anyway) so a zero-length wind-up cannot spin.
                target = getNearestEnemy();
                if (target is null) yield break;
                continue;
            }

            if (Alive(anim)) anim.Play(RandomAttack());
            yield return new WaitForSeconds(delay);
            // The battle can end, or this fighter can die, while the swing is playing, so both are
            // checked again before anything is released.
            if (dead || EnemiesLeft() == 0)
            {
                attacking = false;
                yield break;
            }

            var sound = SoundControl.instance;
            PlaySound(is_long_hand ? sound?.grab_back : sound?.bowing);
            // The delayed call below outlives this step, so the victim and the damage are held in
            // locals of this pass.
            var struck = target;
            if (is_long_hand)
            {
                on_mele_attack_target?.Invoke(struck.transform);
                int hit = damage;
                World.Tweens.DelayedCall(0.2f, () =>
                {
                    if (Alive(struck)) struck.TakeDamage(hit, false);
                });
                yield return new WaitForSeconds(0.7f);
            }
            else
            {
                // The arrow is aimed at where the target stands now and does not follow it; true
                // marks it as the player's, so it hurts enemies.
                var arrow = FighterFx.NextInTurn(throw_objects_queue);
                arrow.SetMove(true, throw_position.position, struck.transform.position, damage, throw_speed);
            }
            if (Alive(struck)) FighterFx.Face(body, transform.position, struck.transform.position);
        }
    }

    /// <summary>
    /// Takes the full damage off curhp and off the side's total, even beyond what was left: 8
    /// damage on 5 hp leaves -3 and reports 8. The guard ignores hits on a fighter already at zero,
    /// so death is not triggered twice from here.
    /// </summary>
    public void TakeDamage(int damage, bool byArrow)
    {
        if (curhp <= 0) return;
        curhp -= damage;
        LevelControl.instance?.UpdateAllyHp(damage);
        World.Tweens.Kill(hp_fill);
        // The cast avoids integer division, so 30 of 120 hp gives 0.25 and not 0; the clamp keeps
        // an overshooting hit at an empty bar.
        hp_fill.TweenFill(Math.Clamp((float)curhp / hp, 0f, 1f), 0.2f);
        var sound = SoundControl.instance;
        PlaySound(byArrow ? sound?.takedamage_bowing : sound?.takedamage);
        if (curhp <= 0) Dead();
        FighterFx.PlayHit(atk_par_queue, transform.position);
        World.Haptics.Vibrate(100);
        FighterFx.PopUp(World, combat_fxs);
    }

    /// <summary>A projectile hit: the hit itself, plus a second effect where the projectile struck.</summary>
    public void TakeDamageByArrow(int damage, System.Numerics.Vector3 pos)
    {
        TakeDamage(damage, true);
        FighterFx.PlayHit(atk_par_queue, pos);
    }

    /// <summary>The fighter stays where it fell; the controller is told before the sound, the pose freezes at the end of the clip.</summary>
    public void Dead()
    {
        // Set before the controller is told, so whatever the removal sets off already sees this
        // fighter as dead.
        dead = true;
        if (!win && Alive(anim)) anim.Play(die);
        LevelControl.instance?.RemoveAlly(this, true);
        var sound = SoundControl.instance;
        if (Alive(sound) && sound!.animal_dies.Length > 0) sound.PlayShot(sound.animal_dies[0], 1f);
        var bar = hp_fill.transform.parent;
        if (bar is not null) bar.gameObject.SetActive(false);
        World.Tweens.Kill(body);
        float freezeAfter = Alive(anim) ? anim.GetClipLength(die) : 0f;
        // The delayed call may run after the animator is gone, hence the captured reference and
        // the check inside.
        var animator = anim;
        World.Tweens.DelayedCall(freezeAfter, () =>
        {
            if (Alive(animator)) animator.enabled = false;
        });
        ondead?.Invoke();
        if (rip is not null) rip.SetActive(true);
    }

    /// <summary>
    /// Needs at least one name in attacks; an empty array would throw here.
    /// </summary>
    private string RandomAttack() => attacks[World.Random.Range(0, attacks.Length)];

    /// <summary>
    /// Without a controller this is 0, which makes the human routine stop as if the battle were
    /// over.
    /// </summary>
    private int EnemiesLeft() => LevelControl.instance?.enemies.Count ?? 0;

    private static void PlaySound(Engine.Audio.AudioClip? clip)
    {
        var sound = SoundControl.instance;
        if (clip is not null && Alive(sound)) sound!.PlayShot(clip, 1f);
    }
}
