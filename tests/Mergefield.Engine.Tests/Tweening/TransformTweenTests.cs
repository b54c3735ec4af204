/*
 * Runs transform tweens in a seeded headless world and checks where the transform is after a known
 * number of frames, 60 to the second. Rotations are compared by the angle between them, since
 * different quaternions can stand for one orientation, but shakes must return to the very same
 * value. Other tests cover what tweens share: parents, axes written by someone else, and the
 * target by which they are killed.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;

namespace Mergefield.Engine.Tests.Tweening;

public class TransformTweenTests
{
    private readonly HeadlessHost _host = new(seed: 7);
    private World World => _host.World;

    /// <summary>
    /// The angle between two orientations is twice the arc cosine of their dot product: 90 degrees
    /// apart gives a dot of 0.7071, so 45 degrees, doubled. Abs is needed because q and -q are the
    /// same orientation, and Min because rounding can push the dot past 1, where Acos gives NaN.
    /// </summary>
    private static float AngleDegrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * Mathx.Rad2Deg;

    [Fact]
    public void Rotation_takes_the_short_way_round()
    {
        var t = World.CreateObject("r").Transform;
        t.Rotation = Mathx.Euler(0, 170, 0);
        // -170 is 20 degrees away through 180, not 340 back through 0.
        t.TweenRotate(new Vector3(0, -170, 0), 1f).SetEase(Ease.Linear);

        // Half of a linear second: the short way is then at 180, while the long way would be
        // passing 0.
        _host.StepFrames(30);
        Assert.True(AngleDegrees(t.Rotation, Mathx.Euler(0, 180, 0)) < 0.5f, $"was {AngleDegrees(t.Rotation, Mathx.Euler(0, 180, 0))}");
        _host.StepFrames(30);
        Assert.True(AngleDegrees(t.Rotation, Mathx.Euler(0, 190, 0)) < 1e-2f, $"was {AngleDegrees(t.Rotation, Mathx.Euler(0, 190, 0))}");
    }

    [Fact]
    public void Large_euler_targets_arrive_at_the_same_orientation()
    {
        var t = World.CreateObject("spin").Transform;
        // About 432, -1152 and 749 degrees, so two of the axes pass a full turn and the third
        // passes two. The end is judged by orientation, not by turns made.
        var euler = new Vector3(0.3f, -0.8f, 0.52f) * 1440f;
        t.TweenRotate(euler, 3f);
        _host.StepSeconds(3f);
        Assert.True(AngleDegrees(t.Rotation, Mathx.Euler(euler)) < 1e-2f, $"was {AngleDegrees(t.Rotation, Mathx.Euler(euler))}");
    }

    [Fact]
    public void World_move_and_rotation_work_under_a_moved_parent()
    {
        var parent = World.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        // With the parent moved and turned, the child's local values differ from its world ones,
        // so a tween that wrote the target as local would miss it.
        parent.Rotation = Mathx.Euler(0, 90, 0);
        var child = World.CreateObject("c", parent).Transform;
        child.TweenMove(new Vector3(1, 2, 3), 0.5f);
        child.TweenRotate(Quaternion.Identity, 0.5f);
        _host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), child.Position) < 1e-4f, $"was {Vector3.Distance(new Vector3(1, 2, 3), child.Position)}");
        Assert.True(AngleDegrees(child.Rotation, Quaternion.Identity) < 1e-2f, $"was {AngleDegrees(child.Rotation, Quaternion.Identity)}");
    }

    [Fact]
    public void Jump_peaks_at_its_power_per_hop_and_lands_on_the_target()
    {
        var t = World.CreateObject("ball").Transform;
        t.Position = new Vector3(0, 1, 0);
        var target = new Vector3(6, 1, 3);
        var tween = t.TweenJump(target, 1.5f, 2, 1f).SetEase(Ease.Linear);

        float peak = float.MinValue;
        int tops = 0;
        float lastY = t.Position.Y;
        bool rising = false;
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            float y = t.Position.Y;
            peak = MathF.Max(peak, y);
            // Counts a top on the first falling frame after a rising one. Two hops in 60 linear
            // frames peak near frames 15 and 45, giving two tops at 1 + 1.5 = 2.5.
            if (rising && y < lastY) tops++;
            rising = y > lastY;
            lastY = y;
        }
        Assert.Equal(2, tops);
        Assert.Equal(1f + 1.5f, peak, 2);
        Assert.True(tween.IsFinished);
        Assert.Equal(target, t.Position);
    }

    [Fact]
    public void Shake_moves_around_the_start_and_ends_exactly_on_it()
    {
        var t = World.CreateObject("fx").Transform;
        var start = Mathx.Euler(10, 20, 30);
        t.LocalRotation = start;
        var tween = t.ShakeRotation(1f, 30f, 20, 90f, fadeOut: true);

        float maxEarly = 0f, maxLate = 0f;
        for (int i = 1; i <= 60; i++)
        {
            _host.Step();
            float a = AngleDegrees(t.LocalRotation, start);
            // Compares the first quarter with the last. Frame 60 stays out of the late part
            // because there the shake is already back on its start.
            if (i <= 15) maxEarly = MathF.Max(maxEarly, a);
            else if (i >= 45 && i < 60) maxLate = MathF.Max(maxLate, a);
        }
        Assert.True(maxEarly > 10f, $"barely shook: {maxEarly}");
        Assert.True(maxLate < maxEarly, "fade out should shrink the shake");
        Assert.True(tween.IsFinished);
        Assert.Equal(start, t.LocalRotation);
    }

    [Fact]
    public void Shakes_repeat_for_the_same_seed()
    {
        Quaternion Run()
        {
            var host = new HeadlessHost(seed: 42);
            var t = host.World.CreateObject("fx").Transform;
            t.ShakeRotation(1f, 30f, 20, 90f, true);
            // Stops in the middle of the shake, as after the end both runs would match whatever
            // the seed.
            host.StepFrames(17);
            return t.LocalRotation;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void One_axis_tweens_leave_the_other_axes_to_others()
    {
        var t = World.CreateObject("arm").Transform;
        t.LocalScale = new Vector3(1, 2, 3);
        t.LocalPosition = new Vector3(4, 5, 6);
        t.TweenScaleZ(8f, 0.5f);
        t.TweenLocalMoveZ(-2f, 0.5f);
        t.TweenLocalMoveX(1f, 0.5f);
        _host.StepFrames(10);
        // Something else moves y while the tweens run.
        t.LocalPosition = t.LocalPosition with { Y = 50f };
        // Ends both moves well past their 30 frames, so a tween that wrote whole vectors would
        // have put y back to 5.
        _host.StepSeconds(0.5f);

        Assert.Equal(new Vector3(1, 2, 8), t.LocalScale);
        Assert.Equal(new Vector3(1, 50, -2), t.LocalPosition);
    }

    [Fact]
    public void Transform_tweens_target_their_transform()
    {
        var t = World.CreateObject("x").Transform;
        Tween[] tweens =
        {
            t.TweenMove(Vector3.One, 1f), t.TweenLocalMove(Vector3.One, 1f), t.TweenLocalMoveY(1f, 1f),
            t.TweenRotate(Quaternion.Identity, 1f), t.TweenLocalRotate(Vector3.One, 1f), t.TweenScale(2f, 1f),
            t.TweenScaleX(2f, 1f), t.TweenScaleY(2f, 1f), t.TweenJump(Vector3.One, 1f, 1, 1f), t.ShakeRotation(1f, 10f, 10, 90f, true),
        };
        Assert.All(tweens, tw => Assert.Same(t, tw.Target));
        // No frame has run, so all ten still count as running, and tweens of the same property
        // have not displaced each other.
        Assert.Equal(tweens.Length, World.Tweens.Kill(t));
    }
}
