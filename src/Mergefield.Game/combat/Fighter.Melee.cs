using System.Collections;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Timing;
using Mergefield.Game.Board;
using Mergefield.Game.Content;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Combat;

// Animals: walk to the nearest foe, strike it while the bodies touch.
public abstract partial class Fighter
{
    /// <summary>
    /// Seconds a lost contact with the foe being struck may last before the near attack stops. Pushes in a crowd
    /// break and re-form a contact several times a second; stopping at each break restarted the cycle from its
    /// pause and a mobbed fighter never landed a blow.
    /// </summary>
    public const float ContactGrace = 0.3f;

    /// <summary>When the contact with the foe being struck was lost, or below zero while it holds.</summary>
    private float _contactLostAt = -1f;

    protected override void Update()
    {
        if (_contactLostAt >= 0f && !dead && World.Time.Time - _contactLostAt > ContactGrace)
        {
            // Still pressed against another foe: the cycle goes on against that one. Switching restarted the pause,
            // and a fighter mobbed by two that pushed it between them never landed a blow.
            if (TouchedFoeNow() is { } other) ContinueAgainst(other);
            else StopNearAttack();
        }
        if (animalType != animal_type.animal || !start_attack || attacking || dead) return;
        var foe = NearestFoe();
        _moveTarget = foe;
        if (foe is null) return;
        if (Alive(anim)) anim.Play(walk);
        var target = foe.Transform.Position;
        FighterFx.Face(body, Transform.Position, target);
        Transform.Position = Mathx.MoveTowards(Transform.Position, target, move_speed * World.Time.DeltaTime);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (attacking && _attackTarget is not null && FoeOn(collision.GameObject) == _attackTarget) _contactLostAt = -1f;
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (animalType != animal_type.animal || dead) return;
        var foe = FoeOn(collision.GameObject);
        if (foe is null) return;
        if (attacking)
        {
            if (foe == _attackTarget) _contactLostAt = -1f;
            else if (Alive(foe) && !foe.dead)
            {
                _otherFoe = foe;
                _otherFoeSeenAt = World.Time.Time;
            }
            return;
        }
        // A fallen foe is no target: starting on it would only end at once, every frame it is touched.
        if (!Alive(foe) || foe.dead) return;
        attacking = true;
        _attackTarget = foe;
        _contactLostAt = -1f;
        HoldGround(true);
        LevelControl.CountMoment();
        ieAttacking = StartCoroutine(NearAttack(foe));
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (animalType != animal_type.animal || dead || !attacking) return;
        var foe = FoeOn(collision.GameObject);
        if (foe is null || foe != _attackTarget) return;
        if (_contactLostAt < 0f) _contactLostAt = World.Time.Time;
    }

    /// <summary>Another live foe touched in this frame or the last one (contacts are reported after the updates).</summary>
    private Fighter? TouchedFoeNow()
    {
        var other = _otherFoe;
        if (other is null || !Alive(other) || other.dead || World.Time.Time - _otherFoeSeenAt > 2.5f * World.Time.DeltaTime) return null;
        return other;
    }

    private void ContinueAgainst(Fighter other)
    {
        _attackTarget = other;
        _otherFoe = null;
        _contactLostAt = -1f;
    }

    private Fighter? _otherFoe;
    private float _otherFoeSeenAt;

    /// <summary>The contact stayed lost past the grace: the foe is forgotten and walking resumes.</summary>
    private void StopNearAttack()
    {
        _contactLostAt = -1f;
        _attackTarget = null;
        attacking = false;
        HoldGround(false);
        StopCoroutine(ieAttacking);
        ieAttacking = null;
    }

    /// <summary>
    /// A fighter in a fight, a standing human and a fallen one cannot be shoved: walkers behind a fight slide round it
    /// instead of pushing the whole crowd along, so contacts hold and nobody is carried off the field.
    /// </summary>
    private void HoldGround(bool hold)
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        if (_rigidbody is not null) _rigidbody.IsKinematic = hold || dead || animalType == animal_type.human;
    }

    private Rigidbody? _rigidbody;

    /// <summary>Whatever pushed it this frame, a fighter in battle ends the frame on the field.</summary>
    protected override void LateUpdate()
    {
        if (!start_attack) return;
        var p = Transform.Position;
        var q = Battlefield.Clamp(p);
        if (q != p) Transform.Position = q;
    }

    /// <summary>One cycle lasts attack_dur: a pause of attack_dur minus the clip length, then the swing; the damage lands as the swing starts.</summary>
    private protected IEnumerator NearAttack(Fighter first)
    {
        float atkDur = anim.GetClipLength(RandomAttack());
        // The foe struck is the current target: it may change to another touched foe while the cycle runs.
        var foe = first;
        while (true)
        {
            if (_attackTarget is { } current && current != foe) foe = current;
            float dur = attack_dur - atkDur;
            while (dur > 0f && Alive(foe) && !foe.dead)
            {
                dur -= World.Time.DeltaTime;
                yield return null;
                if (_attackTarget is { } now && now != foe) foe = now;
            }
            if (!Alive(foe) || foe.dead || dead)
            {
                _attackTarget = null;
                attacking = false;
                _contactLostAt = -1f;
                HoldGround(false);
                yield break;
            }
            FighterFx.Face(body, Transform.Position, foe.Transform.Position);
            if (Alive(anim)) anim.Play(RandomAttack());
            foe.TakeDamage(damage, false);
            SoundControl.Play(static s => s.fireball);
            yield return new WaitForSeconds(atkDur);
        }
    }

    private protected string RandomAttack() => attacks[World.Random.Range(0, attacks.Length)];
}
