using System.Numerics;
using Mergefield.Engine.Animation;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Animation;

/// <summary>
/// Animators of one world playing a clip at the same time share the pose the first one sampled: every other must end
/// with the very bits it would have written sampling the clip itself, whatever its layers, rest pose or parts.
/// </summary>
public class AnimatorSharedPoseTests
{
    private static readonly string[] Limbs = { "a", "b", "c", "d", "e", "f", "g", "h", "i" };

    // Nine limbs (more calls than a kept pose holds), turned, moved and scaled by the clip time.
    private static readonly AnimationClip Crowd = new("crowd", 0.5f, true, (t, p) =>
    {
        for (int i = 0; i < Limbs.Length; i++)
        {
            if (i % 3 == 0) p.SetRotation(Limbs[i], new Vector3(t * 70f + i, 0, 5f));
            else if (i % 3 == 1) p.SetPosition(Limbs[i], new Vector3(0, t * 0.3f, i));
            else p.SetScale(Limbs[i], 1f + t);
        }
    });

    private static readonly AnimationClip Few = new("few", 0.5f, true, (t, p) =>
    {
        p.SetRotation("a", new Vector3(0, t * 90f, 0));
        p.SetPosition("b", new Vector3(t, 0, 0));
        p.SetScale("c", 1f + t);
    });

    private static (Animator Animator, Transform[] Limbs) Fighter(World world, float lean, string? layered)
    {
        var root = world.CreateObject("fighter");
        var limbs = Limbs.Select(n => world.CreateObject(n, root.Transform).Transform).ToArray();
        foreach (var l in limbs) l.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, lean);
        var animator = root.AddComponent<Animator>();
        animator.AddClip(Crowd).AddClip(Few);
        if (layered is null)
        {
            animator.Play("crowd");
        }
        else
        {
            animator.Play(layered);
            animator.Play("crowd", 1);
            animator.SetLayerWeight(1, 0.5f);
        }
        return (animator, limbs);
    }

    private static IEnumerable<(Vector3, Quaternion, Vector3)> Pose(Transform[] limbs) =>
        limbs.Select(l => (l.LocalPosition, l.LocalRotation, l.LocalScale)).ToArray();

    /// <summary>The limbs of the second fighter after some frames, with and without a first fighter in step ahead of it.</summary>
    private static (object Alone, object Shared) Play(string? layeredOverSecond, int frames)
    {
        var alone = new HeadlessHost();
        var (_, aloneLimbs) = Fighter(alone.World, 0.3f, layeredOverSecond);
        alone.StepFrames(frames);

        var shared = new HeadlessHost();
        Fighter(shared.World, 0f, null);
        Fighter(shared.World, 0f, "few");
        var (_, sharedLimbs) = Fighter(shared.World, 0.3f, layeredOverSecond);
        shared.StepFrames(frames);
        return (Pose(aloneLimbs), Pose(sharedLimbs));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(null, 45)]
    [InlineData("few", 1)]
    [InlineData("few", 45)]
    public void An_animator_in_step_with_others_writes_the_bits_it_would_write_alone(string? layeredOver, int frames)
    {
        var (alone, shared) = Play(layeredOver, frames);
        Assert.Equal(alone, shared);
    }

    [Fact]
    public void A_key_added_to_a_clip_shows_in_the_next_animator_at_the_same_time()
    {
        var host = new HeadlessHost();
        var clip = new AnimationClip("keyed", 1f, false).AddKey("a", 0f, Vector3.Zero, Vector3.Zero);
        Transform Arm()
        {
            var root = host.World.CreateObject("fighter");
            var arm = host.World.CreateObject("a", root.Transform).Transform;
            var animator = root.AddComponent<Animator>();
            animator.AddClip(clip);
            animator.Play("keyed");
            return arm;
        }

        Arm();
        host.Step(); // the first samples the clip at its start
        clip.AddKey("a", 0f, new Vector3(0, 0, 0), Vector3.Zero).AddKey("a", 0f, new Vector3(4, 0, 0), Vector3.Zero);
        var second = Arm();
        host.Step(); // the second samples it at its start too, after the keys were added

        Assert.Equal(4f, second.LocalPosition.X, 5);
    }
}
