/*
 * Checks tweens that drive UI properties, by starting one and stepping the host's clock by a set
 * time. Values in mid-flight are compared with a tolerance, but end values exactly, since a
 * finished tween must land on its target.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Tweening;
using Mergefield.Engine.UI;

namespace Mergefield.Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void Fill_tween_reaches_its_end_and_a_target_past_full_stops_at_full()
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.World, "c");
        var bar = UiFactory.CreateFilledImage(canvas, "hp", null, Mergefield.Engine.Rendering.Color.Red, new Vector2(100, 10));
        bar.FillAmount = 1f;
        bar.TweenFill(0.4f, 0.2f).SetEase(Ease.Linear);
        host.StepSeconds(0.1f);
        // Halfway through a linear run from 1 to 0.4 the fill is 1 - 0.6 / 2 = 0.7.
        Assert.Equal(0.7f, bar.FillAmount, 2);
        host.StepSeconds(0.15f);
        Assert.Equal(0.4f, bar.FillAmount);

        // Tracks the peak over all steps, because the final value alone would not show an
        // overshoot on the way.
        float highest = 0f;
        bar.TweenFill(1.5f, 0.2f);
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            highest = MathF.Max(highest, bar.FillAmount);
        }
        Assert.Equal(1f, highest);
        Assert.Throws<ArgumentOutOfRangeException>(() => bar.TweenFill(float.NaN, 1f));
    }

    [Fact]
    public void Anchored_position_tweens_move_the_rectangle_and_die_with_the_node_tweens()
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.World, "c");
        var notice = UiFactory.CreateRect(canvas, "notice", new Vector2(200, 50));
        notice.Transform.LocalPosition = Vector3.Zero;
        bool done = false;
        notice.TweenAnchorPosY(100f, 1.2f).OnComplete(() => done = true);
        host.StepSeconds(1.25f);
        Assert.True(done);
        Assert.Equal(new Vector2(0, 100), notice.AnchoredPosition);
        Assert.Equal(new Rect(-100, 75, 200, 50), notice.Rect);

        notice.TweenAnchorPos(new Vector2(50, -50), 1f);
        host.StepSeconds(0.5f);
        // The tween is registered under the node's Transform. The count is 1 because the finished
        // one is no longer held.
        Assert.Equal(1, host.World.Tweens.Kill(notice.Transform));
        var stopped = notice.AnchoredPosition;
        host.StepSeconds(1f);
        Assert.Equal(stopped, notice.AnchoredPosition);
        // Without this check, a tween that had already arrived would also look stopped.
        Assert.NotEqual(new Vector2(50, -50), stopped);
    }
}
