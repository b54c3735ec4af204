using System.Numerics;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tweening;

/// <summary>Tweens of a transform's position, rotation and scale. Each has the transform as its target, so
/// <c>World.Tweens.Kill(transform)</c> stops them and they end silently when the object is destroyed.</summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform t, Vector3 worldTarget, float duration) =>
        t.World.Tweens.To(new PositionAccess(t), worldTarget, duration, t);

    public static Tween TweenLocalMove(this Transform t, Vector3 localTarget, float duration) =>
        t.World.Tweens.To(new LocalPositionAccess(t), localTarget, duration, t);

    public static Tween TweenLocalMoveX(this Transform t, float x, float duration) =>
        t.World.Tweens.To(new AxisAccess<LocalPositionAccess>(new(t), 0), x, duration, t);

    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) =>
        t.World.Tweens.To(new AxisAccess<LocalPositionAccess>(new(t), 1), y, duration, t);

    public static Tween TweenLocalMoveZ(this Transform t, float z, float duration) =>
        t.World.Tweens.To(new AxisAccess<LocalPositionAccess>(new(t), 2), z, duration, t);

    /// <summary>Turns to a world rotation the shorter way round.</summary>
    public static Tween TweenRotate(this Transform t, Quaternion worldTarget, float duration) =>
        t.World.Tweens.To(new RotationAccess(t), worldTarget, duration, t);

    /// <summary>Turns to the orientation of these Euler angles (degrees), the shorter way round.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration)
    {
        TweenRunner.CheckFinite(eulerDegrees, nameof(eulerDegrees));
        return t.TweenRotate(Mathx.Euler(eulerDegrees), duration);
    }

    public static Tween TweenLocalRotate(this Transform t, Quaternion localTarget, float duration) =>
        t.World.Tweens.To(new LocalRotationAccess(t), localTarget, duration, t);

    public static Tween TweenLocalRotate(this Transform t, Vector3 localEulerDegrees, float duration)
    {
        TweenRunner.CheckFinite(localEulerDegrees, nameof(localEulerDegrees));
        return t.TweenLocalRotate(Mathx.Euler(localEulerDegrees), duration);
    }

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 scale, float duration) =>
        t.World.Tweens.To(new LocalScaleAccess(t), scale, duration, t);

    public static Tween TweenScale(this Transform t, float uniform, float duration)
    {
        TweenRunner.CheckFinite(uniform, nameof(uniform));
        return t.TweenScale(new Vector3(uniform), duration);
    }

    public static Tween TweenScaleX(this Transform t, float x, float duration) =>
        t.World.Tweens.To(new AxisAccess<LocalScaleAccess>(new(t), 0), x, duration, t);

    public static Tween TweenScaleY(this Transform t, float y, float duration) =>
        t.World.Tweens.To(new AxisAccess<LocalScaleAccess>(new(t), 1), y, duration, t);

    public static Tween TweenScaleZ(this Transform t, float z, float duration) =>
        t.World.Tweens.To(new AxisAccess<LocalScaleAccess>(new(t), 2), z, duration, t);

    /// <summary>Moves to a world point in <paramref name="numJumps"/> parabolic hops rising <paramref name="jumpPower"/> above the straight path.</summary>
    public static Tween TweenJump(this Transform t, Vector3 worldTarget, float jumpPower, int numJumps, float duration)
    {
        TweenRunner.CheckFinite(worldTarget, nameof(worldTarget));
        TweenRunner.CheckFinite(jumpPower, nameof(jumpPower));
        if (numJumps < 1) throw new ArgumentOutOfRangeException(nameof(numJumps), numJumps, "At least one jump.");
        return t.World.Tweens.Add(t.World.Tweens.Spare<JumpTrack>().Init(t, worldTarget, jumpPower, numJumps), duration, t);
    }

    /// <summary>
    /// Shakes the local rotation around its start: <paramref name="vibrato"/> shakes per second of up to
    /// <paramref name="strength"/> degrees, each changing direction by up to <paramref name="randomness"/> degrees,
    /// optionally fading; it ends at the start rotation. Runs with a linear ease unless set otherwise.
    /// </summary>
    public static Tween ShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        TweenRunner.CheckTime(duration, nameof(duration));
        TweenRunner.CheckFinite(strength, nameof(strength));
        TweenRunner.CheckFinite(randomness, nameof(randomness));
        if (vibrato < 0) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "Must not be negative.");
        randomness = Math.Clamp(randomness, 0f, 180f);
        var track = t.World.Tweens.Spare<ShakeRotationTrack>().Init(t, t.World.Random, duration, strength, vibrato, randomness, fadeOut);
        return t.World.Tweens.Add(track, duration, t).SetEase(Ease.Linear);
    }
}
