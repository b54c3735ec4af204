/*
 * Runs an opposing fighter through a battle and pays the player for hurting it. Animals walk in
 * Update, and OnCollisionStay hands them over to IEAttack until the ally dies or contact ends;
 * humans run IEMeleAttack from OnBattleStarted. The attacking flag separates walking from
 * striking, and dead is read by both routines after their waits. TakeDamage lowers curhp, turns
 * the hit into coins through CoinsForHit, starts a coin text and calls Dead when nothing is left.
 * The texts share text_show_at, which keeps them apart in time.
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

// The enemy fights as the ally does with the sides swapped; what differs is the coin reward and the order at death.
public sealed partial class Enemy
{
    partial void OnBattleStarted()
    {
        // Animals need no routine here, since Update begins to move them once start_attack is set.
        if (animalType == animal_type.human) StartCoroutine(IEMeleAttack());
    }

    /// <summary>The nearest living ally; the earlier one in the controller's list wins a tie.</summary>
    public Ally? AllyGetAllyNearest() => FighterFx.Nearest(LevelControl.instance?.allies, transform.position);

    protected override void Update()
    {
        if (animalType != animal_type.animal || !start_attack || attacking || dead) return;
        // Chosen again each frame, so the walk bends toward whichever living ally is nearest; null
        // means nobody is left to chase.
        ally_move_to = AllyGetAllyNearest();
        if (ally_move_to is null) return;
        if (Alive(anim)) anim.Play(walk);
        var target = ally_move_to.transform.position;
        FighterFx.Face(body, transform.position, target);
        // Scaling by the frame time keeps the speed independent of frame rate: at move_speed 10, a
        // 0.02 s frame covers 0.2 units.
        transform.position = Mathx.MoveTowards(transform.position, target, move_speed * World.Time.deltaTime);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        // While attacking is set, further contact reports are ignored, so one routine runs at a
        // time and the first ally touched stays the victim.
        if (animalType != animal_type.animal || dead || attacking) return;
        var other = collision.gameObject;
        if (!other.CompareTag("ally")) return;
        var ally = other.GetComponent<Ally>();
        if (ally is null) return;
        attacking = true;
        ally_attack_to = ally;
        ieAttacking = StartCoroutine(IEAttack(ally));
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (animalType != animal_type.animal || dead) return;
        var other = collision.gameObject;
        if (!other.CompareTag("ally")) return;
        var ally = other.GetComponent<Ally>();
        // Only the end of contact with the ally under attack counts; parting from another one
        // leaves the routine running.
        if (ally is null || ally != ally_attack_to) return;
        ally_attack_to = null;
        attacking = false;
        // Stopping the routine skips its cleanup, so this method resets the state that lets Update
        // walk again.
        StopCoroutine(ieAttacking);
        ieAttacking = null;
    }

    /// <summary>
    /// Repeats a pause and a swing against one ally until either side dies. The damage lands when
    /// the swing starts, and the wait for the clip follows. With attack_dur 2 and a 0.5 s clip, the
    /// enemy pauses 1.5 s and hits about every 2 s.
    /// </summary>
    public IEnumerator IEAttack(Ally ally)
    {
        float atk_dur = anim.GetClipLength(RandomAttack());
        while (true)
        {
            float dur = attack_dur - atk_dur;
            while (dur > 0f && Alive(ally) && !ally.dead)
            {
                dur -= World.Time.deltaTime;
                yield return null;
            }
            // Reached after a full pause or one cut short by the ally's death. Clearing attacking
            // returns control to Update, which looks for the next ally.
            if (!Alive(ally) || ally.dead || dead)
            {
                ally_attack_to = null;
                attacking = false;
                yield break;
            }
            FighterFx.Face(body, transform.position, ally.transform.position);
            if (Alive(anim)) anim.Play(RandomAttack());
            ally.TakeDamage(damage, false);
            PlaySound(SoundControl.instance?.fireball);
            yield return new WaitForSeconds(atk_dur);
        }
    }

    /// <summary>
    /// Fights from where it stands: wind up facing the ally, swing, wait for the release, then
    /// throw or strike. It ends when this enemy dies, no allies remain or the target object is
    /// gone. A target that merely died is replaced, and the wind-up starts over.
    /// </summary>
    public IEnumerator IEMeleAttack()
    {
        float delay = 0.7f / anim_speed;
        var target = AllyGetAllyNearest();
        while (true)
        {
            float dur = attack_dur - delay;
            // With attack_dur 2 and anim_speed 1, a thrower winds up for 1.3 s and releases 0.7 s
            // later, a 2 s cycle. A long hand winds up for 0.8 s, then spends 0.7 s before and 0.7
            // s after the strike, about 2.2 s.
            if (is_long_hand) dur -= 0.5f;
            bool retarget = false;
            while (dur > 0f)
            {
                if (!Alive(target)) yield break;
                if (target!.dead)
                {
                    target = AllyGetAllyNearest();
                    retarget = true;
                    break;
                }
                dur -= World.Time.deltaTime;
                FighterFx.Face(body, transform.position, target.transform.position);
                yield return null;
            }
            if (retarget) continue;
            if (dead || AlliesLeft() == 0)
            {
                attacking = false;
                yield break;
            }
            // The target can die during the last frame of the wind-up, after the loop's own check.
            // Ending on null also prevents endless passes without a yield when the wind-up has no
            // length.
            if (!Alive(target) || target!.dead)
            {
                target = AllyGetAllyNearest();
                if (target is null) yield break;
                continue;
            }

            if (Alive(anim)) anim.Play(RandomAttack());
            yield return new WaitForSeconds(delay);
            if (dead || AlliesLeft() == 0)
            {
                attacking = false;
                yield break;
            }

            var sound = SoundControl.instance;
            PlaySound(is_long_hand ? sound?.grab_back : sound?.bowing);
            var struck = target;
            if (is_long_hand)
            {
                on_mele_attack_target?.Invoke(struck.transform);
                // The hit lands 0.2 s after the listeners are told, so its strength is fixed now.
                // An ally that has died meanwhile ignores it through the curhp guard in its
                // TakeDamage.
                int hit = damage;
                World.Tweens.DelayedCall(0.2f, () =>
                {
                    if (Alive(struck)) struck.TakeDamage(hit, false);
                });
                yield return new WaitForSeconds(0.7f);
            }
            else
            {
                var arrow = FighterFx.NextInTurn(throw_objects_queue);
                // False puts the arrow on the enemy side, so it passes over other enemies and
                // hurts the first living ally it touches.
                arrow.SetMove(false, throw_position.position, struck.transform.position, damage, throw_speed);
            }
            if (Alive(struck)) FighterFx.Face(body, transform.position, struck.transform.position);
        }
    }

    /// <summary>Coin factor of a hit by levels passed: the first level pays a quarter, the next three an eighth, later ones 0.7.</summary>
    public static float CoinFactor(int level_unlock) => level_unlock switch
    {
        1 or 2 or 3 => 0.125f,
        >= 4 => 0.7f,
        _ => 0.25f,
    };

    /// <summary>Coins of one hit: factor times damage times both highest grades, in single precision, truncated.</summary>
    public static long CoinsForHit(int damage, int level_unlock, int human_level, int animal_level)
    {
        // Widened so a large hit on a high grade does not wrap; the table keeps real values within 32 bits anyway.
        long product = (long)damage * human_level * animal_level;
        // With 25 damage, level_unlock 2 and grades 3 and 1, the product is 75 and 0.125 of it is
        // 9.375, paid as 9 coins. Products above 2^24 may be rounded by the conversion to float.
        float coins = CoinFactor(level_unlock) * (float)product;
        return (long)coins;
    }

    /// <summary>
    /// Applies one hit in a fixed order: health and side total, payment, sound and text, bar, then
    /// death. The killing blow therefore still pays and shows its coins. Later hits return at the
    /// guard and pay nothing, so a fallen enemy cannot be farmed.
    /// </summary>
    public void TakeDamage(int damage, bool byArrow)
    {
        if (curhp <= 0) return;
        curhp -= damage;
        var control = LevelControl.instance;
        control?.UpdateEnemyHp(damage);

        long coins = 0;
        var profile = UIController.instace;
        if (profile is not null)
        {
            // The whole damage is paid for, including any part beyond the remaining health. The
            // sum goes both to the controller's coin and to the profile's long_coin; with no
            // profile it stays 0.
            coins = CoinsForHit(damage, profile.level_unlock, profile.human_level, profile.animal_level);
            if (control is not null) control.coin += coins;
            profile.long_coin += coins;
            profile.PanelMoney?.CountCoin(profile.long_coin);
        }

        var sound = SoundControl.instance;
        PlaySound(byArrow ? sound?.takedamage_bowing : sound?.takedamage);
        StartCoroutine(ieShowText(coins));
        World.Tweens.Kill(hp_fill);
        hp_fill.TweenFill(Math.Clamp((float)curhp / hp, 0f, 1f), 0.2f);
        if (curhp <= 0) Dead();
        FighterFx.PlayHit(atk_par_queue, transform.position);
        World.Haptics.Vibrate(100);
        FighterFx.PopUp(World, combat_fxs);
    }

    /// <summary>
    /// Goes through the ordinary hit, so it pays coins and can kill, then adds an effect at the
    /// point of contact.
    /// </summary>
    public void TakeDamageByArrow(int damage, System.Numerics.Vector3 pos)
    {
        TakeDamage(damage, true);
        FighterFx.PlayHit(atk_par_queue, pos);
    }

    /// <summary>Seconds kept between two coin texts of this enemy.</summary>
    public const float TextSpacing = 0.3f;

    /// <summary>A rising "$" text over the enemy; texts that come in quick succession are spaced out.</summary>
    public IEnumerator ieShowText(long damage)
    {
        float now = World.Time.time;
        // If the last text appeared at 10.0 and this hit comes at 10.1, it waits 0.2 s and shows
        // at 10.3.
        if (now - text_show_at < TextSpacing) yield return new WaitForSeconds(text_show_at - now + TextSpacing);

        var label = FighterFx.NextInTurn(txt_moneys_queue);
        string text = "$" + Framework.Utils.GetNumberAroundString(damage);
        label.text = text;
        var node = label.transform;
        // A Text on the first child must carry the same string, or it would keep the amount from
        // the label's previous use.
        if (node.childCount > 0 && node.GetChild(0).gameObject.GetComponent<Text>() is { } echo) echo.text = text;

        // Labels are reused in turn, so this one may still be growing or shrinking from an earlier
        // hit; those tweens would fight the new ones.
        World.Tweens.Kill(node);
        label.gameObject.SetActive(true);
        node.localScale = System.Numerics.Vector3.Zero;
        node.TweenScale(0.015f, 0.5f).SetEase(Ease.Linear);
        var rect = label.rectTransform;
        rect.anchoredPosition = System.Numerics.Vector2.Zero;
        // The rise takes 1.2 s and outlasts the 0.5 s growth, so the shrink starts from full size.
        // The label is hidden about 1.7 s after it appeared.
        rect.TweenAnchorPosY(1.5f, 1.2f).OnComplete(() =>
            node.TweenScale(0f, 0.5f).OnComplete(() => label.gameObject.SetActive(false)));
        // Stamped when the text is shown, not when the hit landed, so spacing counts from what the
        // player last saw.
        text_show_at = World.Time.time;
    }

    /// <summary>Unlike the ally, the controller hears of the death last, and the pose freezes 0.6 s before the clip ends.</summary>
    public void Dead()
    {
        dead = true;
        if (!win && Alive(anim)) anim.Play(die);
        var sound = SoundControl.instance;
        if (Alive(sound) && sound!.animal_dies.Length > 0) sound.PlayShot(sound.animal_dies[0], 1f);
        var bar = hp_fill.transform.parent;
        if (bar is not null) bar.gameObject.SetActive(false);
        // A 1.5 s clip freezes at 0.9 s; one shorter than 0.6 s gives 0 instead of a negative
        // delay.
        float freezeAfter = Alive(anim) ? MathF.Max(0f, anim.GetClipLength(die) - 0.6f) : 0f;
        var animator = anim;
        World.Tweens.DelayedCall(freezeAfter, () =>
        {
            if (Alive(animator)) animator.enabled = false;
        });
        World.Tweens.Kill(body);
        LevelControl.instance?.RemoveEnemy(this, true);
        ondead?.Invoke();
        if (rip is not null) rip.SetActive(true);
    }

    private string RandomAttack() => attacks[World.Random.Range(0, attacks.Length)];

    private int AlliesLeft() => LevelControl.instance?.allies.Count ?? 0;

    /// <summary>
    /// Callers pass clips through null-conditional reads, so a missing controller or an unset clip
    /// arrives here as null and simply plays nothing.
    /// </summary>
    private static void PlaySound(Engine.Audio.AudioClip? clip)
    {
        var sound = SoundControl.instance;
        if (clip is not null && Alive(sound)) sound!.PlayShot(clip, 1f);
    }
}
