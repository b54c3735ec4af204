/*
 * Checks when tweens start, move, end and call back, by stepping a headless world at 60 frames to
 * the second and reading values at exact frames. A typical test stops one frame before the
 * expected end, finds the tween active, steps once more and finds it finished on its target.
 * Around that core lie the cases that change the timing: delays, time scale, speed, kills, failing
 * callbacks and targets that are destroyed. World.Tweens runs them all in start order, and several
 * tests rely on that order within one frame.
 */
using System.Collections;
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;

namespace Mergefield.Engine.Tests.Tweening;

public class TweenTimingTests
{
    private readonly HeadlessHost _host = new();
    private World World => _host.World;

    private Transform NewTransform(string name = "box") => World.CreateObject(name).Transform;

    [Fact]
    public void Move_over_sixty_frames_lands_exactly_on_the_last_frame()
    {
        var t = NewTransform();
        var target = new Vector3(3.3f, -1.7f, 12.1f);
        var tween = t.TweenMove(target, 1f).SetEase(Ease.Linear);

        _host.StepFrames(30);
        Assert.Equal(target.X * 0.5f, t.Position.X, 3);

        // Frame 59 of 60: an end that came early through summed rounding would show here, and a
        // late one after the next step.
        _host.StepFrames(29);
        Assert.True(tween.IsActive);
        Assert.NotEqual(target, t.Position);

        _host.Step();
        Assert.Equal(target, t.Position);
        Assert.True(tween.IsFinished);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        float v = 0f;
        var tween = World.Tweens.To(() => v, x => v = x, 10f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        // Half-way out-quad is 1 - 0.5 * 0.5 = 0.75, so 7.5 of 10; a linear tween would be at 5.
        _host.StepFrames(30);
        Assert.Equal(7.5f, v, 3);
    }

    [Fact]
    public void Delay_holds_the_tween_and_the_start_value_is_read_when_it_starts()
    {
        var t = NewTransform();
        var tween = t.TweenLocalMoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        _host.StepFrames(15);
        Assert.Equal(0f, t.LocalPosition.X);
        // Moved by someone else during the delay: the tween starts from here.
        t.LocalPosition = new Vector3(4f, 2f, 0f);
        // Fifteen frames finish the delay and thirty make half of the move: 4 + (10 - 4) / 2 = 7.
        // A start value read when the tween was made would give 5.
        _host.StepFrames(15 + 30);
        Assert.Equal(7f, t.LocalPosition.X, 3);
        Assert.Equal(2f, t.LocalPosition.Y);

        _host.StepFrames(30);
        Assert.True(tween.IsFinished);
        Assert.Equal(10f, t.LocalPosition.X);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_tweens_only()
    {
        float scaled = 0f, unscaled = 0f;
        var a = World.Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f);
        var b = World.Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUnscaled();
        // Set after both tweens are made, so the scale must be read as frames pass and not stored
        // at creation.
        World.Time.TimeScale = 0f;

        _host.StepFrames(60);
        Assert.Equal(0f, scaled);
        Assert.True(a.IsActive);
        Assert.Equal(1f, unscaled);
        Assert.True(b.IsFinished);

        World.Time.TimeScale = 2f;
        // At double speed 15 frames count as 30, which is the whole 0.5 s. The earlier 60 frames
        // must have added nothing to the scaled tween.
        _host.StepFrames(15);
        Assert.Equal(1f, scaled);
        Assert.True(a.IsFinished);
    }

    [Fact]
    public void Speed_based_duration_is_distance_over_speed()
    {
        var t = NewTransform();
        t.Position = new Vector3(1f, 0f, 0f);
        // 6 units at 4 units per second: 1.5 s.
        var tween = t.TweenMove(new Vector3(1f, 0f, 6f), 4f).SetSpeedBased().SetEase(Ease.Linear);
        // The duration is read after a frame because the distance depends on the start value,
        // which is taken when the tween starts.
        _host.Step();
        Assert.Equal(6f / 4f, tween.Duration, 4);

        // With the frame above this makes 89 of the 90 frames in 1.5 s.
        _host.StepFrames(88);
        Assert.True(tween.IsActive);
        _host.Step();
        Assert.True(tween.IsFinished);
        Assert.Equal(new Vector3(1f, 0f, 6f), t.Position);
    }

    [Fact]
    public void Completion_runs_once_at_the_end_and_not_after_a_plain_kill()
    {
        int done = 0, killedDone = 0;
        float a = 0f, b = 0f;
        World.Tweens.To(() => a, v => a = v, 1f, 0.2f).OnComplete(() => done++);
        var killed = World.Tweens.To(() => b, v => b = v, 1f, 0.2f).OnComplete(() => killedDone++);

        // Six of twelve frames, so the value is part of the way and a kill that jumped to either
        // end would be noticed.
        _host.StepFrames(6);
        killed.Kill();
        float frozen = b;
        // Well past the end both tweens would have had, so a late or repeated callback would show
        // in the counts.
        _host.StepFrames(60);

        Assert.Equal(1, done);
        Assert.Equal(0, killedDone);
        Assert.Equal(frozen, b);
        Assert.True(frozen is > 0f and < 1f);
        Assert.True(killed.IsFinished);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back_once_even_during_its_delay()
    {
        var t = NewTransform();
        int done = 0;
        var tween = t.TweenScale(3f, 1f).SetDelay(5f).OnComplete(() => done++);
        // One frame into a delay of 300, so the kill has to apply the end value without the tween
        // ever having started.
        _host.Step();

        tween.Kill(complete: true);
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.Equal(1, done);

        tween.Kill(complete: true);
        // Longer than the 360 frames of delay and run together, in case the killed tween were
        // still waiting somewhere.
        _host.StepFrames(400);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Kill_by_target_counts_only_that_targets_running_tweens()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        a.TweenMove(Vector3.One, 1f);
        a.TweenScale(2f, 1f);
        var finishedEarly = a.TweenLocalMoveY(1f, 0.1f);
        b.TweenMove(Vector3.One, 1f);
        float v = 0f;
        World.Tweens.To(() => v, x => v = x, 1f, 1f, target: a);
        _host.StepFrames(10);
        Assert.True(finishedEarly.IsFinished);

        // The move, the scale and the value tween given this target. The 0.1 s move ended at frame
        // 6 and is not counted, and a second kill finds nothing left.
        Assert.Equal(3, World.Tweens.Kill(a));
        Assert.Equal(0, World.Tweens.Kill(a));
        Assert.Equal(0, World.Tweens.Kill(null));
        Assert.False(World.Tweens.IsTweening(a));
        Assert.True(World.Tweens.IsTweening(b));
        // Steps once before counting, so that the count is taken after the kills have been through
        // a frame.
        _host.Step();
        Assert.Equal(1, World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_completion_may_kill_and_start_tweens_and_callbacks_run_in_start_order()
    {
        var order = new List<string>();
        var t = NewTransform();
        float x = 0f, y = 0f;
        Tween? second = null;
        World.Tweens.To(() => x, v => x = v, 1f, 0.5f).OnComplete(() =>
        {
            order.Add("first");
            // The z tween is due in this very frame but comes later in start order, so the kill
            // reaches it before its callback can run.
            World.Tweens.Kill(t);
            // Started after the kill on purpose, as it has the same target and would otherwise be
            // killed with the rest.
            t.TweenLocalMoveX(5f, 0.5f).OnComplete(() => order.Add("chained"));
        });
        second = World.Tweens.To(() => y, v => y = v, 1f, 0.5f).OnComplete(() => order.Add("second"));
        t.TweenLocalMoveZ(9f, 0.5f).OnComplete(() => order.Add("killed"));

        _host.StepSeconds(0.5f);
        Assert.Equal(new[] { "first", "second" }, order);
        // Thirty more frames are enough for the chained tween, so starting it inside a callback
        // costs no extra frame.
        _host.StepSeconds(0.5f);
        Assert.Equal(new[] { "first", "second", "chained" }, order);
        Assert.Equal(5f, t.LocalPosition.X);
        Assert.True(second.IsFinished);
    }

    [Fact]
    public void A_failing_callback_is_logged_in_the_window_and_the_other_tweens_go_on()
    {
        // Without this the world would pass the exception on to the test, and the later tween
        // could not be checked.
        World.RethrowExceptions = false;
        float a = 0f, b = 0f;
        bool laterRan = false;
        World.Tweens.To(() => a, v => a = v, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        World.Tweens.To(() => b, v => b = v, 1f, 0.1f).OnComplete(() => laterRan = true);
        _host.StepSeconds(0.1f);
        Assert.True(laterRan);
        Assert.Contains(World.Log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_whose_setter_fails_mid_run_is_dropped_and_the_ones_before_and_after_it_go_on()
    {
        World.RethrowExceptions = false;
        float a = 0f, b = 0f, c = 0f;
        int failures = 0;
        World.Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear);
        var failing = World.Tweens.To(() => b, v => { failures++; throw new InvalidOperationException("boom"); }, 1f, 1f);
        World.Tweens.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear);
        _host.StepFrames(30);
        // It failed once and was dropped; the tweens on either side of it moved every frame.
        Assert.Equal(1, failures);
        Assert.True(failing.IsFinished);
        Assert.InRange(a, 0.49f, 0.51f);
        // Exact equality shows that dropping the middle tween did not make the next one miss its
        // turn. One missed frame would leave c near 0.483 instead of 0.5.
        Assert.Equal(a, c);
        Assert.Equal(2, World.Tweens.ActiveCount);
    }

    private sealed class Waiter : Behaviour
    {
        public Tween? Tween;
        /// <summary>
        /// Stays -1 until the routine goes on past its yield, which no real frame number can be
        /// mistaken for.
        /// </summary>
        public int ResumedFrame = -1;

        public IEnumerator Run(Tween tween)
        {
            Tween = tween;
            yield return tween;
            ResumedFrame = World.Time.FrameCount;
        }
    }

    [Fact]
    public void A_routine_yielding_a_tween_resumes_after_it_ends()
    {
        var go = World.CreateObject("waiter");
        var waiter = go.AddComponent<Waiter>();
        var tween = go.Transform.TweenMove(Vector3.UnitX, 0.5f);
        waiter.StartCoroutine(waiter.Run(tween));

        _host.StepFrames(29);
        Assert.Equal(-1, waiter.ResumedFrame);
        _host.Step(); // the tween ends in this frame's tween step, after routines
        Assert.True(tween.IsFinished);
        int endFrame = World.Time.FrameCount;
        // Routines come before tweens within a frame, so the end is first noticed in the next
        // frame.
        _host.Step();
        Assert.Equal(endFrame + 1, waiter.ResumedFrame);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_silently()
    {
        var go = World.CreateObject("doomed");
        bool called = false;
        var tween = go.Transform.TweenMove(new Vector3(0, 5, 0), 1f).OnComplete(() => called = true);
        var byObject = World.Tweens.To(() => 0f, _ => { }, 1f, 1f, target: go).OnComplete(() => called = true);
        _host.StepFrames(10);

        GameObject.Destroy(go);
        // Runs past the natural end of both tweens, so a callback merely put off by the
        // destruction would still be caught.
        _host.StepFrames(120);

        Assert.False(called);
        Assert.True(tween.IsFinished);
        Assert.True(byObject.IsFinished);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the tests a component to target and destroy.
    /// </summary>
    private sealed class Plain : Behaviour
    {
    }

    /// <summary>
    /// The flag says whether the tween should stop early. What counts is the target it has now, not
    /// one it had before or one left from an earlier use.
    /// </summary>
    [Theory]
    [InlineData("its component destroyed", true)]
    [InlineData("its object destroyed after SetTarget", true)]
    [InlineData("retargeted from the doomed object to a plain value", false)]
    [InlineData("retargeted from the doomed object to its live component", true)]
    [InlineData("reused after a tween on the doomed object", false)]
    public void A_tween_stops_silently_exactly_when_its_present_target_is_gone(string way, bool stops)
    {
        // One object to destroy and one that lives on, so a tween can be moved from either to the
        // other before the destruction.
        var go = World.CreateObject("doomed");
        var part = go.AddComponent<Plain>();
        var keeper = World.CreateObject("keeper").AddComponent<Plain>();
        bool called = false;
        Tween tween;
        switch (way)
        {
            case "its component destroyed":
                tween = World.Tweens.To(() => 0f, _ => { }, 1f, 1f, target: part);
                GameObject.Destroy(part);
                break;
            case "its object destroyed after SetTarget":
                tween = World.Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(go);
                GameObject.Destroy(go);
                break;
            case "retargeted from the doomed object to a plain value":
                // The target is replaced before the object goes, so its destruction no longer
                // concerns this tween, which runs its full second.
                tween = World.Tweens.To(() => 0f, _ => { }, 1f, 1f, target: go).SetTarget("a key");
                GameObject.Destroy(go);
                break;
            case "retargeted from the doomed object to its live component":
                // A component counts as gone with its object.
                tween = World.Tweens.To(() => 0f, _ => { }, 1f, 1f, target: keeper).SetTarget(part);
                // Destroys the object and not the component, which is the present target and must
                // be found gone through its owner.
                GameObject.Destroy(go);
                break;
            default:
                World.Tweens.To(() => 0f, _ => { }, 1f, 0.1f, target: go).Release();
                // The first tween lasts 6 frames, so after 10 it has ended and been given back. If
                // it kept its old target, the next tween would stop when that object is destroyed.
                _host.StepFrames(10);
                // The spare comes back for the next tween, on a target that is no component or object.
                tween = World.Tweens.To(() => 0f, _ => { }, 1f, 1f, target: "a key");
                GameObject.Destroy(go);
                break;
        }
        tween.OnComplete(() => called = true);
        // Five frames of sixty: a tween finished by now was stopped by its target. After sixty
        // more, both sorts are finished and just the callback tells them apart.
        _host.StepFrames(5);
        Assert.Equal(stops, tween.IsFinished);
        _host.StepFrames(60);
        Assert.True(tween.IsFinished);
        Assert.Equal(!stops, called);
        Assert.True(keeper.IsAlive);
    }

    [Fact]
    public void Delayed_call_runs_once_on_real_time_by_default_and_can_be_cancelled()
    {
        int real = 0, game = 0, cancelled = 0;
        // At scale 0 game time stands still, so the first call can fire by real time alone, on
        // frame 30.
        World.Time.TimeScale = 0f;
        var call = World.Tweens.DelayedCall(0.5f, () => real++);
        World.Tweens.DelayedCall(0.5f, () => game++, unscaled: false);
        World.Tweens.DelayedCall(0.5f, () => cancelled++).Kill();

        _host.StepFrames(29);
        Assert.Equal(0, real);
        _host.Step();
        Assert.Equal(1, real);
        Assert.True(call.IsFinished);

        _host.StepFrames(60);
        Assert.Equal(1, real);
        Assert.Equal(0, game);
        Assert.Equal(0, cancelled);
        // The scaled call has waited through 90 frames without using up any of its delay, so it
        // still needs the full half second.
        World.Time.TimeScale = 1f;
        _host.StepSeconds(0.5f);
        Assert.Equal(1, game);
    }

    [Fact]
    public void Long_values_tween_in_whole_numbers_and_land_exactly()
    {
        long coins = 9_000_000_000L;
        var seen = new List<long>();
        // At nine thousand million neighbouring floats lie 1024 apart, so the 123 to be added
        // would be lost if the value went through a float.
        World.Tweens.To(() => coins, v => { coins = v; seen.Add(v); }, 9_000_000_123L, 0.5f).SetEase(Ease.Linear);
        _host.StepSeconds(0.5f);
        Assert.Equal(9_000_000_123L, coins);
        Assert.All(seen, v => Assert.InRange(v, 9_000_000_000L, 9_000_000_123L));
        // Setter calls are counted to show that the value moved through steps and did not simply
        // jump to its end.
        Assert.True(seen.Count > 10, $"was {seen.Count}");
    }

    /// <summary>
    /// The first three rows have a bad duration with a good delay, and the last two the reverse, so
    /// each row has one thing to refuse.
    /// </summary>
    public static TheoryData<float, float> BadTimes => new()
    {
        { -0.1f, 0f },
        { float.NaN, 0f },
        { float.PositiveInfinity, 0f },
        { 1f, -1f },
        { 1f, float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadTimes))]
    public void Bad_durations_and_delays_are_refused_when_made(float duration, float delay)
    {
        float v = 0f;
        // Either call in the chain may throw. No frame is stepped, so the refusal must come while
        // the tween is being set up.
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Tweens.To(() => v, x => v = x, 1f, duration).SetDelay(delay));
    }

    [Fact]
    public void Bad_end_values_are_refused_when_made()
    {
        var t = NewTransform();
        float v = 0f;
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Tweens.To(() => v, x => v = x, float.NaN, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenMove(new Vector3(float.PositiveInfinity, 0, 0), 1f));
        // A default quaternion has zero length and so stands for no orientation to turn to.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenRotate(default(Quaternion), 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenJump(Vector3.One, 1f, 0, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Tweens.DelayedCall(-1f, () => { }));
        // A refused tween must leave nothing behind in the runner, which a check made after adding
        // it to the list would do.
        Assert.Equal(0, World.Tweens.ActiveCount);
    }
}
