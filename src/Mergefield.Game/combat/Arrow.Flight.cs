using System.Numerics;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;

namespace Mergefield.Game.Combat;

// Flight from the thrower's hand to where the target stood, and the first living foe touched on the way.
public sealed partial class Arrow
{
    /// <summary>Above this height a throw flies straight at its speed instead of arcing.</summary>
    public const float StraightFlightHeight = 4.5f;

    /// <summary>The flight reached the aimed point this frame; it goes once this frame's contacts are known.</summary>
    private bool _landed;

    protected override void OnEnable()
    {
        if (smoke is not null)
        {
            smoke.Clear();
            smoke.Play();
        }
        if (body is not null && body.Name == RotatingBodyName)
        {
            World.Tweens.Kill(body);
            body.TweenRotate(World.Random.OnUnitSphere() * 1440f, 3f).Release();
        }
    }

    /// <summary>Arc height and flight time for a throw over this distance.</summary>
    public static (float height, float time) ArcFor(float d)
    {
        float height = d >= 10f ? 2f : d >= 8f ? 1.5f : d >= 6f ? 0.7f : 0.3f;
        float time = d <= 6f ? 0.3f : d <= 8f ? 0.5f : 1f;
        return (height, time);
    }

    public void SetMove(bool allyteam, Vector3 startpos, Vector3 target, int damage, float throw_speed)
    {
        this.allyteam = allyteam;
        this.damage = damage;
        trigger_target = false;
        _landed = false;
        // It flies in the world, not with its thrower.
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        GameObject.SetActive(true);
        Transform.Position = startpos;
        Transform.Rotation = Mathx.Euler(0f, MathF.Atan2(target.X - startpos.X, target.Z - startpos.Z) * 57.29578f, 0f);
        World.Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;

        float d = Vector3.Distance(Transform.Position, target);
        var (height, time) = ArcFor(d);
        Tween flight = Transform.Position.Y > StraightFlightHeight
            ? Transform.TweenMove(target, throw_speed).SetSpeedBased()
            : Transform.TweenJump(target, height, 1, time);
        flight.SetEase(Ease.Linear).OnComplete(Land).Release();
    }

    // Tweens finish before contacts are checked: going at once would leave only the frame before landing to touch
    // the target, which at a slow step rate is often a whole body short of it.
    private void Land() => _landed = true;

    protected override void LateUpdate()
    {
        if (!_landed) return;
        _landed = false;
        if (!trigger_target) Deactivate();
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.Collider);

    private void Touch(Collider other)
    {
        if (trigger_target) return;
        var go = other.GameObject;
        var point = other.ClosestPoint(Transform.Position);
        if (allyteam)
        {
            if (!go.CompareTag("enemy")) return;
            var enemy = go.GetComponent<Enemy>();
            if (enemy is null || enemy.dead) return;
            Hit();
            enemy.TakeDamageByArrow(damage, point);
        }
        else
        {
            if (!go.CompareTag("ally")) return;
            var ally = go.GetComponent<Ally>();
            if (ally is null || ally.dead) return;
            Hit();
            ally.TakeDamageByArrow(damage, point);
        }
    }

    /// <summary>Stops where it struck and shrinks away.</summary>
    private void Hit()
    {
        trigger_target = true;
        World.Tweens.Kill(Transform);
        Transform.TweenScale(0f, 0.2f).OnComplete(Deactivate).Release();
    }

    private void Deactivate() => GameObject.SetActive(false);
}
