using System.Numerics;
using Mergefield.Engine.Animation;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Animation;

/// <summary>
/// A one-shot held at its end is not sampled again, and a part already holding its pose is not written again:
/// whatever changes the pose (a script, a layer's weight, a restart, a pause) must still show in the next frame.
/// </summary>
public class AnimatorHeldPoseTests
{
    // Lifts the arm by one and turns it a quarter about z over a tenth of a second, then holds.
    private static readonly AnimationClip Lift = new("lift", 0.1f, false, (t, p) =>
    {
        p.SetPosition("arm", new Vector3(0, t * 10f, 0));
        p.SetRotation("arm", new Vector3(0, 0, 900f * t));
    });

    private static readonly AnimationClip Reach = new("reach", 0.1f, false, (t, p) => p.SetPosition("arm", new Vector3(0, 0, 2f)));

    private static (HeadlessHost Host, Animator Animator, Transform Arm) HeldRig()
    {
        var host = new HeadlessHost();
        var root = host.World.CreateObject("fighter");
        var arm = host.World.CreateObject("arm", root.Transform).Transform;
        arm.LocalPosition = new Vector3(1, 2, 0);
        var animator = root.AddComponent<Animator>();
        animator.AddClip(Lift).AddClip(Reach);
        animator.Play("lift");
        host.StepFrames(20); // well past the end: held
        return (host, animator, arm);
    }

    private static readonly Quaternion QuarterTurn = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(0, 0, MathF.PI / 2));

    public static TheoryData<string, Vector3> Changes => new()
    {
        { "nothing", new Vector3(1, 3, 0) },
        { "a script moves the arm", new Vector3(5, 3, 0) },
        { "a layer above is weighted in by half", new Vector3(1, 2.5f, 1) },
        { "a layer above is weighted in fully", new Vector3(1, 2, 2) },
        { "the one-shot is played again", new Vector3(1, 2, 0) },
        { "the animator is disabled and the arm moved", new Vector3(5, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_held_pose_shows_what_changed_in_the_next_frame(string change, Vector3 expected)
    {
        var (host, animator, arm) = HeldRig();
        switch (change)
        {
            case "nothing": break;
            case "a script moves the arm": arm.LocalPosition = new Vector3(5, 3, 0) - Vector3.UnitY; break;
            case "a layer above is weighted in by half":
                animator.Play("reach", 1);
                animator.SetLayerWeight(1, 0.5f);
                break;
            case "a layer above is weighted in fully":
                // Both layers held at their ends, at half and then full weight.
                animator.Play("reach", 1);
                animator.SetLayerWeight(1, 0.5f);
                host.StepFrames(10);
                animator.SetLayerWeight(1, 1f);
                break;
            case "the one-shot is played again": animator.Play("lift"); break;
            case "the animator is disabled and the arm moved":
                animator.Enabled = false;
                host.Step();
                arm.LocalPosition = new Vector3(5, 2, 0);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
        host.Step();
        Assert.Equal(expected.X, arm.LocalPosition.X, 5);
        Assert.Equal(expected.Y, arm.LocalPosition.Y, 5);
        Assert.Equal(expected.Z, arm.LocalPosition.Z, 5);
    }

    [Fact]
    public void A_script_turning_a_held_part_gets_the_turn_played_on_top()
    {
        var (host, _, arm) = HeldRig();
        Assert.True(Quaternion.Dot(QuarterTurn, arm.LocalRotation) > 0.99999f, $"held {arm.LocalRotation}");

        var scripted = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        arm.LocalRotation = scripted;
        host.StepFrames(2);

        Assert.Equal(Quaternion.Normalize(scripted * QuarterTurn), arm.LocalRotation);
    }

    [Fact]
    public void A_held_part_given_a_minus_zero_gets_the_written_bits_back()
    {
        var (host, _, arm) = HeldRig();
        Assert.Equal(0, BitConverter.SingleToInt32Bits(arm.LocalPosition.Z));

        // Equal to the written zero, but not the same bits: the animator writes its own pose again.
        arm.LocalPosition = new Vector3(arm.LocalPosition.X, arm.LocalPosition.Y, -0f);
        host.Step();

        Assert.Equal(0, BitConverter.SingleToInt32Bits(arm.LocalPosition.Z));
    }

    [Fact]
    public void A_paused_animator_holds_its_pose_and_moves_on_when_resumed()
    {
        var host = new HeadlessHost();
        var root = host.World.CreateObject("fighter");
        var arm = host.World.CreateObject("arm", root.Transform).Transform;
        var animator = root.AddComponent<Animator>();
        animator.AddClip(Lift);
        animator.Play("lift");
        host.StepFrames(3);
        animator.Speed = 0f;
        host.Step();
        var paused = arm.LocalPosition;

        host.StepFrames(5);
        Assert.Equal(paused, arm.LocalPosition);

        animator.Speed = 1f;
        host.Step();
        Assert.True(arm.LocalPosition.Y > paused.Y, $"resumed at {arm.LocalPosition.Y}, paused at {paused.Y}");
    }
}
