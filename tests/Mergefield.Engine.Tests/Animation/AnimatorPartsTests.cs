/*
 * Plays small clips on a rig of named parts and checks which part moves, from which starting pose,
 * and what the first frame allocates. Most tests build the same rig, whose idle clip touches only
 * the body, leaving the arm and head unmoved until the swing plays. Between waking and that first
 * swing a test moves, replaces or clones the parts. The clips' values are added to the pose a part
 * had when first moved, so the expected numbers are that pose plus the clip's.
 */
using System.Numerics;
using Mergefield.Engine.Animation;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Animation;

/// <summary>
/// An animator makes the parts its clips move when it wakes, so a clip played for the first time later makes
/// nothing; the pose is still taken from the part as it stands when the clip first moves it.
/// </summary>
public class AnimatorPartsTests
{
    private static readonly AnimationClip Idle = new("idle", 1f, true, (t, p) => p.SetScale("body", 1f + t * 0.1f));

    // Lifts the arm by its clip time and, past the middle, tips the head.
    private static readonly AnimationClip Swing = new("swing", 0.5f, false, (t, p) =>
    {
        // An offset equal to the clip time: at the end, 0.5, the arm stands half a unit above
        // where it began.
        p.SetPosition("arm", new Vector3(0, t, 0));
        if (t > 0.25f) p.SetRotation("head", new Vector3(0, 0, 90));
    });

    private static (HeadlessHost Host, Animator Animator, Transform Arm, Transform Head) Rig()
    {
        var host = new HeadlessHost();
        var root = host.World.CreateObject("fighter");
        var body = host.World.CreateObject("body", root.Transform);
        var arm = host.World.CreateObject("arm", body.Transform);
        var head = host.World.CreateObject("head", body.Transform);
        arm.Transform.LocalPosition = new Vector3(1, 2, 0);
        var animator = root.AddComponent<Animator>();
        animator.AddClip(Idle).AddClip(Swing);
        animator.Play("idle");
        // These frames let the animator wake and play idle, so its parts exist before a test
        // changes anything.
        host.StepFrames(5);
        return (host, animator, arm.Transform, head.Transform);
    }

    /// <summary>
    /// Returns the bytes this thread allocates during the one step that first samples the swing.
    /// Play runs before the count starts, so its own cost is left out.
    /// </summary>
    private static long FirstSwingFrame(HeadlessHost host, Animator animator)
    {
        animator.Play("swing");
        long start = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }

    [Fact]
    public void A_clip_first_played_after_waking_makes_no_parts_and_starts_from_where_scripts_left_them()
    {
        // A throwaway rig goes through the whole swing first, so that one-time costs such as JIT
        // compilation and static set-up don't show in the measured frame.
        var warm = Rig();
        FirstSwingFrame(warm.Host, warm.Animator);
        warm.Host.StepFrames(30);

        var (host, animator, arm, head) = Rig();
        arm.LocalPosition = new Vector3(4, 2, 0); // moved by a script after the parts were made
        head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        Assert.Equal(0L, FirstSwingFrame(host, animator));
        // The first frame samples the swing at time zero, so the arm must stand exactly where the
        // script put it, not jump back to 1,2,0.
        Assert.Equal(new Vector3(4, 2, 0), arm.LocalPosition);
        host.StepFrames(30);
        Assert.Equal(4f, arm.LocalPosition.X, 4);
        // The script's height of 2 plus the clip's final 0.5.
        Assert.Equal(2.5f, arm.LocalPosition.Y, 3);
        // The head, first moved late in the clip, turns on top of the rotation the script gave it.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // A dot product near 1 means the same rotation within rounding. The script's turn stands
        // on the left, so the clip's quarter turn is applied within it.
        Assert.True(Quaternion.Dot(expected, head.LocalRotation) > 0.9999f, $"head {head.LocalRotation}");
    }

    [Fact]
    public void A_part_replaced_before_its_clip_first_plays_is_the_one_that_moves()
    {
        var (host, animator, arm, _) = Rig();
        var old = arm.GameObject;
        // Renaming frees the name "arm" for the new object under the same parent, so a lookup by
        // name now leads to the new one, while a reference kept from waking would still move the
        // old.
        old.Name = "old_arm";
        var fresh = host.World.CreateObject("arm", arm.Parent);
        fresh.Transform.LocalPosition = new Vector3(7, 0, 0);

        animator.Play("swing");
        host.StepFrames(40);

        Assert.Equal(new Vector3(1, 2, 0), arm.LocalPosition);
        Assert.Equal(7f, fresh.Transform.LocalPosition.X, 4);
        // The new arm started at height 0, so it ends at 0.5; the old one's 2 must not carry over.
        Assert.Equal(0.5f, fresh.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_copied_animator_plays_its_own_states_on_its_own_parts()
    {
        var (host, animator, arm, _) = Rig();
        // Cloned while idle and before any swing, so the original must keep idling with its arm at
        // rest while the copy swings.
        var copy = host.World.Clone(animator.GameObject);
        var copyArm = copy.Transform.Find("arm")!;
        var copyAnimator = copy.GetComponent<Animator>()!;

        copyAnimator.Play("swing");
        host.StepFrames(40);

        Assert.Equal("idle", animator.GetCurrentStateName());
        Assert.Equal("swing", copyAnimator.GetCurrentStateName());
        Assert.Equal(new Vector3(1, 2, 0), arm.LocalPosition);
        Assert.Equal(2.5f, copyArm.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_copy_made_after_its_original_played_moves_its_own_parts()
    {
        var (host, animator, arm, _) = Rig();
        animator.Play("swing");
        host.StepFrames(3);
        // Cloned in mid-swing and never told to play: the copy has to carry the swing on by
        // itself.
        var copy = host.World.Clone(animator.GameObject, null);
        var copyArm = copy.Transform.Find("arm")!;
        // Each arm is measured from its own height, so the check doesn't depend on the two being
        // level. A rise of 0.05 stands for a twentieth of a second of clip time.
        float copyBefore = copyArm.LocalPosition.Y, before = arm.LocalPosition.Y;

        host.StepFrames(6);

        // Both rise with the clip: the copy asks for its own arm, not for the one its original found.
        Assert.True(arm.LocalPosition.Y - before > 0.05f, $"arm rose {arm.LocalPosition.Y - before}");
        Assert.True(copyArm.LocalPosition.Y - copyBefore > 0.05f, $"copy's arm rose {copyArm.LocalPosition.Y - copyBefore}");
    }

    /// <summary>
    /// The pairs are equal, differ in the sign of x, or differ in y or z alone, so a result wrongly
    /// carried over from the part before would show whichever angle was overlooked.
    /// </summary>
    public static TheoryData<Vector3, Vector3> TurnsInARow => new()
    {
        { new Vector3(30, 0, 0), new Vector3(30, 0, 0) },
        { new Vector3(30, 0, 0), new Vector3(-30, 0, 0) },
        { new Vector3(30, 0, 0), new Vector3(30, 10, 0) },
        { new Vector3(30, 10, 0), new Vector3(30, 10, 5) },
    };

    [Theory]
    [MemberData(nameof(TurnsInARow))]
    public void Parts_turned_one_after_another_each_get_their_own_angles(Vector3 first, Vector3 second)
    {
        var host = new HeadlessHost();
        var root = host.World.CreateObject("fighter");
        var a = host.World.CreateObject("a", root.Transform).Transform;
        var b = host.World.CreateObject("b", root.Transform).Transform;
        var c = host.World.CreateObject("c", root.Transform).Transform;
        var animator = root.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("turn", 1f, true, (t, p) =>
        {
            p.SetRotation("a", first);
            p.SetRotation("b", second);
            // Going back to the first angles checks the change in the other direction too.
            p.SetRotation("c", first);
        }));
        animator.Play("turn");
        host.StepFrames(2);

        // The parts start unturned, so the result is the clip's rotation alone and can be compared
        // exactly.
        Assert.Equal(Quaternion.Normalize(Mathx.Euler(first)), a.LocalRotation);
        Assert.Equal(Quaternion.Normalize(Mathx.Euler(second)), b.LocalRotation);
        Assert.Equal(Quaternion.Normalize(Mathx.Euler(first)), c.LocalRotation);
    }
}
