using System.Numerics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;

namespace Mergefield.Game.Combat;

/// <summary>
/// The two stretching arms of a long-reach fighter. Each arm is a segment that grows along its local z and a hand
/// that slides to its far end; both reach toward local -z. The strike's damage is dealt by the fighter, not here.
/// </summary>
public sealed class LongHand : Behaviour
{
    public Transform left_hand = null!, right_hand = null!;
    public Transform left_long = null!, right_long = null!;
    public float left_duration = 0.3f, right_duration = 0.3f;

    // Rest local positions, saved at creation; only z is used.
    public Vector3 left_hand_pos, right_hand_pos, left_long_pos, right_long_pos;

    protected override void Awake()
    {
        if (GetComponentInParent<Fighter>() is { } fighter)
        {
            fighter.on_mele_attack_target = DoLongHand;
            fighter.ondead = OnDead;
        }
        left_hand_pos = left_hand.LocalPosition;
        right_hand_pos = right_hand.LocalPosition;
        left_long_pos = left_long.LocalPosition;
        right_long_pos = right_long.LocalPosition;
    }

    /// <summary>Both arms shoot out toward the target, one 0.1 s after the other, and pull back shortly after.</summary>
    public void DoLongHand(Transform target)
    {
        float reach = Vector3.Distance(target.Position, Transform.Position) + 2f;
        float leftDelay = 0.1f, rightDelay = 0f;
        if (World.Random.Range(0, 2) == 0)
        {
            leftDelay = 0f;
            rightDelay = 0.1f;
        }
        Stretch(left_long, left_hand, left_long_pos.Z, left_hand_pos.Z, reach, left_duration, leftDelay);
        Stretch(right_long, right_hand, right_long_pos.Z, right_hand_pos.Z, reach, right_duration, rightDelay);

        // The pull-back waits on the left arm's duration for both arms.
        World.Tweens.DelayedCall(left_duration + 0.1f, () => PullBackAfterStrike(leftDelay, rightDelay)).Release();
    }

    private void PullBackAfterStrike(float leftDelay, float rightDelay)
    {
        if (!IsAlive) return;
        leftDelay /= 2f;
        rightDelay /= 2f;
        PullBack(left_long, left_hand, left_long_pos.Z, left_hand_pos.Z, left_duration, leftDelay);
        PullBack(right_long, right_hand, right_long_pos.Z, right_hand_pos.Z, right_duration, rightDelay);
    }

    /// <summary>At death both arms pull back at once.</summary>
    public void OnDead()
    {
        PullBack(left_long, left_hand, left_long_pos.Z, left_hand_pos.Z, left_duration, 0f);
        PullBack(right_long, right_hand, right_long_pos.Z, right_hand_pos.Z, right_duration, 0f);
    }

    private static void Stretch(Transform segment, Transform hand, float segmentRestZ, float handRestZ, float reach, float duration, float delay)
    {
        segment.TweenScaleZ(reach, duration).SetDelay(delay).Release();
        segment.TweenLocalMoveZ(segmentRestZ - reach * 0.5f, duration).SetDelay(delay).Release();
        hand.TweenLocalMoveZ(handRestZ - reach + 0.5f, duration).SetDelay(delay).Release();
    }

    private static void PullBack(Transform segment, Transform hand, float segmentRestZ, float handRestZ, float duration, float delay)
    {
        segment.TweenScaleZ(1f, duration).SetDelay(delay).Release();
        segment.TweenLocalMoveZ(segmentRestZ, duration).SetDelay(delay).Release();
        hand.TweenLocalMoveZ(handRestZ, duration).SetDelay(delay).Release();
    }
}
