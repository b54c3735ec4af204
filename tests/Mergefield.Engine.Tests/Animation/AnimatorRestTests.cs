using System.Numerics;
using Mergefield.Engine.Animation;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Animation;

/// <summary>
/// An animator whose every layer holds a one-shot at its end and that wrote nothing last frame is passed by in the
/// LateUpdate loop: whatever could change its pose must bring it back, in the very frame it would have seen it.
/// </summary>
public class AnimatorRestTests
{
    // Holds the arm raised by one over a tenth of a second.
    private static readonly AnimationClip Raise = new("raise", 0.1f, false, (t, p) => p.SetPosition("arm", new Vector3(0, t * 10f, 0)));

    /// <summary>Sets the arm's local position in its LateUpdate when asked to.</summary>
    private sealed class LateMover : Behaviour
    {
        public Transform Arm = null!;
        public Vector3? MoveTo;

        protected internal override void LateUpdate()
        {
            if (MoveTo is not { } to) return;
            Arm.LocalPosition = to;
            MoveTo = null;
        }
    }

    private static (HeadlessHost Host, Animator Animator, Transform Arm, LateMover Ahead, LateMover Behind) RestingRig()
    {
        var host = new HeadlessHost();
        var root = host.World.CreateObject("fighter");
        var arm = host.World.CreateObject("arm", root.Transform).Transform;
        var ahead = root.AddComponent<LateMover>();
        var animator = root.AddComponent<Animator>();
        var behind = root.AddComponent<LateMover>();
        ahead.Arm = behind.Arm = arm;
        animator.AddClip(Raise);
        animator.Play("raise");
        host.StepFrames(20); // long past the end: held, resting
        Assert.Equal(1f, arm.LocalPosition.Y, 5);
        return (host, animator, arm, ahead, behind);
    }

    [Theory]
    // A LateUpdate ahead of the animator moves the arm: the animator plays on top of it in the same frame.
    [InlineData("ahead", 5f, 6f, 6f)]
    // Behind it: the move stands for that frame, the animator plays on top of it in the next.
    [InlineData("behind", 5f, 5f, 6f)]
    public void A_part_moved_in_the_late_loop_gets_the_held_pose_on_top_when_an_animator_would_see_it(
        string where, float movedY, float yThatFrame, float yNextFrame)
    {
        var (host, _, arm, ahead, behind) = RestingRig();
        (where == "ahead" ? ahead : behind).MoveTo = new Vector3(0, movedY, 0);

        host.Step();
        Assert.Equal(yThatFrame, arm.LocalPosition.Y, 5);
        host.Step();
        Assert.Equal(yNextFrame, arm.LocalPosition.Y, 5);
    }

    [Fact]
    public void A_held_part_scaled_by_a_script_is_written_again_from_its_new_rest()
    {
        var scaleClip = new AnimationClip("grow", 0.1f, false, (t, p) => p.SetScale("arm", 1f + t * 10f));
        var host = new HeadlessHost();
        var root = host.World.CreateObject("fighter");
        var arm = host.World.CreateObject("arm", root.Transform).Transform;
        var animator = root.AddComponent<Animator>();
        animator.AddClip(scaleClip);
        animator.Play("grow");
        host.StepFrames(20);
        Assert.Equal(2f, arm.LocalScale.X, 5);

        arm.LocalScale = new Vector3(3f);
        host.Step();

        Assert.Equal(6f, arm.LocalScale.X, 5);
    }

    [Fact]
    public void A_resting_animator_set_to_play_backwards_moves_again()
    {
        var (host, animator, arm, _, _) = RestingRig();
        animator.Speed = -1f;
        host.StepFrames(3);
        Assert.Equal(1f - 3f / 60f * 10f, arm.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_layer_weighted_in_over_a_resting_animator_shows_in_the_next_frame()
    {
        var (host, animator, arm, _, _) = RestingRig();
        var lift = new AnimationClip("lift", 0.1f, false, (_, p) => p.SetPosition("arm", new Vector3(0, 3f, 0)));
        animator.AddClip(lift);
        animator.Play("lift", 1); // weight 0 until set
        host.StepFrames(20);
        Assert.Equal(1f, arm.LocalPosition.Y, 5);

        animator.SetLayerWeight(1, 1f);
        host.Step();

        Assert.Equal(3f, arm.LocalPosition.Y, 5);
    }

    [Fact]
    public void An_animator_holding_a_part_another_animator_moves_plays_on_top_of_each_move()
    {
        // The outer animator found the arm first; the inner one, on the arm's parent, swings it every frame.
        var host = new HeadlessHost();
        var root = host.World.CreateObject("fighter");
        var shoulder = host.World.CreateObject("shoulder", root.Transform);
        var arm = host.World.CreateObject("arm", shoulder.Transform).Transform;
        var outer = root.AddComponent<Animator>();
        outer.AddClip(Raise);
        outer.Play("raise");
        host.StepFrames(20);
        var inner = shoulder.AddComponent<Animator>();
        inner.AddClip(new AnimationClip("sway", 1f, true, (t, p) => p.SetPosition("arm", new Vector3(t, 0, 0))));
        inner.Play("sway");
        host.StepFrames(2);

        // Each frame the outer one takes the inner one's pose as its rest and lifts it by one again.
        float y = arm.LocalPosition.Y;
        host.Step();
        Assert.Equal(y + 1f, arm.LocalPosition.Y, 4);
        host.Step();
        Assert.Equal(y + 2f, arm.LocalPosition.Y, 4);
    }

    [Fact]
    public void An_animator_that_takes_over_the_parts_of_a_removed_one_plays_on_top_of_a_scripts_move()
    {
        var (host, first, arm, ahead, _) = RestingRig();
        GameObject.Destroy(first);
        host.Step();
        var second = first.GameObject.AddComponent<Animator>();
        second.AddClip(Raise);
        second.Play("raise");
        host.StepFrames(20); // held at its end, resting
        Assert.Equal(2f, arm.LocalPosition.Y, 5);

        ahead.MoveTo = new Vector3(0, 5f, 0);
        host.Step();

        Assert.Equal(6f, arm.LocalPosition.Y, 5);
    }
}
