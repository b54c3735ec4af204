using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;

namespace Mergefield.Engine.Tests.Tweening;

/// <summary>Released tweens and spare tracks are reused; a tween somebody still holds must never change under them.</summary>
public class TweenReuseTests
{
    private readonly HeadlessHost _host = new();
    private World World => _host.World;

    private Transform NewTransform(string name = "box") => World.CreateObject(name).Transform;

    [Fact]
    public void A_released_tween_runs_to_its_end_and_then_serves_the_next_tween()
    {
        var t = NewTransform();
        int done = 0;
        var first = t.TweenMove(Vector3.UnitX, 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        first.Release();
        Assert.Throws<InvalidOperationException>(() => first.SetDelay(1f)); // released: no more setting up

        _host.StepFrames(30);
        Assert.Equal(Vector3.UnitX, t.Position);
        Assert.Equal(1, done);

        // The first tween has ended after its 30 frames, which is what frees it; while it ran,
        // this call could not have been given the same object.
        var next = t.TweenMove(Vector3.UnitY, 0.5f);
        Assert.Same(first, next);
        // A fresh start: the old ease, callback and finish are gone.
        Assert.Equal(Ease.OutQuad, next.Ease);
        Assert.True(next.IsActive);
        _host.StepFrames(30);
        Assert.Equal(Vector3.UnitY, t.Position);
        // Still 1 after a second full run, so the callback set on the first use did not come
        // along.
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_held_tween_that_ended_is_never_handed_out_again_and_its_kill_touches_nothing()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var held = a.TweenMove(new Vector3(2, 0, 0), 0.25f);
        _host.StepFrames(20);
        Assert.True(held.IsFinished);

        // The held tween's track is spare now and moves b; the held tween stays finished and lets b be.
        var other = b.TweenMove(new Vector3(0, 0, 5), 1f);
        Assert.NotSame(held, other);
        // If this reached through to the track, b would jump to its end at once; the checks below
        // find b still on its way.
        held.Kill(complete: true);
        _host.Step();

        Assert.True(held.IsFinished);
        Assert.True(other.IsActive);
        Assert.Equal(new Vector3(2, 0, 0), a.Position);
        Assert.NotEqual(new Vector3(0, 0, 5), b.Position);
        _host.StepFrames(60);
        Assert.Equal(new Vector3(0, 0, 5), b.Position);
    }

    [Fact]
    public void A_spare_shake_keeps_to_the_length_of_its_new_shake()
    {
        var t = NewTransform();
        t.ShakeRotation(2f, 30f, 20).Release(); // 40 shakes
        // The shake lasts 120 frames, so 125 leave it ended and its track spare.
        _host.StepFrames(125);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);

        // A short shake on the longer spare track still ends on its start rotation at its own end.
        var start = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        t.LocalRotation = start;
        var shake = t.ShakeRotation(0.25f, 30f, 4);
        // The new shake lasts 0.25 s, which is 15 frames: still running after 8 and over after 16.
        // If it kept the old 2 s, it would be active at the second check.
        _host.StepFrames(8);
        Assert.True(shake.IsActive);
        Assert.NotEqual(start, t.LocalRotation);
        _host.StepFrames(8);
        Assert.True(shake.IsFinished);
        Assert.Equal(start, t.LocalRotation);
    }

    [Fact]
    public void The_runner_makes_up_for_the_spares_held_tweens_took_before_the_next_busy_stretch()
    {
        var boxes = Enumerable.Range(0, 12).Select(i => NewTransform("box" + i)).ToArray();
        void Burst()
        {
            foreach (var box in boxes) box.TweenMove(box.Position + Vector3.UnitX, 0.2f).Release();
        }
        Burst();
        _host.StepFrames(20);
        // Held tweens take the spares the burst gave back, and never return them.
        var held = boxes.Select(b => b.TweenScale(2f, 0.1f)).ToList();
        _host.StepFrames(10);
        Assert.All(held, h => Assert.True(h.IsFinished));

        long start = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        _host.StepFrames(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(0L, allocated);
        Assert.All(boxes, b => Assert.Equal(2f, b.Position.X, 4));
        Assert.All(held, h => Assert.True(h.IsFinished)); // none of them was handed out again
    }

    /// <summary>A kind of tween a stretch may run, with how its count is told to the runner.</summary>
    public static TheoryData<string> Kinds => new() { "move", "jump", "rotate", "scale", "scale z", "local move z", "shake", "fill", "anchored y", "delayed call" };

    /// <summary>
    /// Starts one tween of the kind for 0.2 s, or 12 frames. A delayed call takes the last arm, and
    /// so would a misspelt name. Its static lambda captures nothing, so starting it adds no closure
    /// to the measured bytes.
    /// </summary>
    private static Tween Start(string kind, Transform t, Mergefield.Engine.UI.Image image) => kind switch
    {
        "move" => t.TweenMove(t.Position + Vector3.UnitX, 0.2f),
        "jump" => t.TweenJump(t.Position + Vector3.UnitX, 1f, 1, 0.2f),
        "rotate" => t.TweenRotate(new Vector3(0, 90, 0), 0.2f),
        "scale" => t.TweenScale(2f, 0.2f),
        "scale z" => t.TweenScaleZ(2f, 0.2f),
        "local move z" => t.TweenLocalMoveZ(3f, 0.2f),
        "shake" => t.ShakeRotation(0.2f, 30f, 40),
        "fill" => Mergefield.Engine.UI.UiTweens.TweenFill(image, 0.5f, 0.2f),
        "anchored y" => Mergefield.Engine.UI.UiTweens.TweenAnchorPosY(image.RectTransform, 5f, 0.2f),
        _ => t.World.Tweens.DelayedCall(0.2f, static () => { }),
    };

    private static long AllocatedBy(Action run)
    {
        long start = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_spares_a_burst_grew_serve_the_next_burst_as_large(string kind)
    {
        var canvas = Mergefield.Engine.UI.UiFactory.CreateCanvas(World, "canvas");
        var images = Enumerable.Range(0, 40).Select(i => Mergefield.Engine.UI.UiFactory.CreateImage(canvas, "bar" + i, size: new Vector2(10, 10))).ToArray();
        void Burst()
        {
            foreach (var image in images) Start(kind, image.Transform, image).Release();
            _host.StepFrames(20);
        }
        Burst();

        long allocated = AllocatedBy(Burst);

        Assert.Equal(0, World.Tweens.ActiveCount);
        Assert.Equal(0L, allocated);
    }

    /// <summary>
    /// A world made after a busier one starts with the spares and room the busier one needed; one made before (the
    /// window's world, before the battle warm-up fights in another) takes them at its next tween.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_world_serves_a_burst_as_large_as_a_busier_world_ran_once_it_has_tweened_since(bool madeBefore)
    {
        HeadlessHost? other = null;
        Transform[] Boxes(HeadlessHost host) => Enumerable.Range(0, 60).Select(i => host.World.CreateObject("box" + i).Transform).ToArray();
        if (madeBefore)
        {
            other = new HeadlessHost();
            Boxes(other)[0].TweenMove(Vector3.UnitY, 0.1f).Release(); // its spares of the kind are made, few
            other.StepFrames(10);
        }
        foreach (var box in Boxes(_host)) box.TweenMove(box.Position + Vector3.UnitX, 0.2f).Release(); // the busier world
        _host.StepFrames(20);

        other ??= new HeadlessHost();
        var mine = Boxes(other);
        mine[0].TweenMove(Vector3.Zero, 0.1f).Release(); // its first tween since
        other.StepFrames(10);
        long allocated = AllocatedBy(() =>
        {
            foreach (var box in mine) box.TweenMove(box.Position + Vector3.UnitX, 0.2f).Release();
            other.StepFrames(20);
        });

        Assert.Equal(0L, allocated);
        Assert.All(mine, b => Assert.Equal(1f, b.Position.X, 4));
    }

    [Fact]
    public void Setting_an_ease_makes_nothing_even_after_a_full_collection()
    {
        var t = NewTransform();
        var tween = t.TweenMove(Vector3.UnitX, 1f);
        tween.SetEase(Ease.InQuad);
        // Collecting again after the finalizers also clears what they let go. An ease kept by a
        // weak reference alone would be lost here and made anew below.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        long start = GC.GetAllocatedBytesForCurrentThread();
        tween.SetEase(Ease.OutBounce);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(0L, allocated);
        Assert.Equal(Ease.OutBounce, tween.Ease);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetEase((Ease)(-1)));
        // One past the highest ease. An ease added after OutElastic would make this value valid,
        // so the check has to move with the end of the enum.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetEase(Ease.OutElastic + 1));
    }
}
