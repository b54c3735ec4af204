/*
 * Checks how an animator picks, times, layers and holds its clips, by stepping a headless world
 * and reading the transform of the part the clips drive. Most tests take a host, an animator and
 * an arm at rest from Rig, add clips, call Play and then step, since the pose is only written
 * while the world runs. Clip positions count as offsets from the rest pose, so an arm resting at Y
 * 2 under a clip that rises by 1 ends at 3. The first frame after Play shows time zero, so n steps
 * move a clip on by n - 1 frames of a sixtieth of a second.
 */
using System.Numerics;
using Mergefield.Engine.Animation;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Two keys, at zero and at the clip's end, move the arm from its rest to height above it. Half
    /// way through a clip of height 1 the arm of Rig stands at 2.5.
    /// </summary>
    private static AnimationClip Rise(string name, float length, float height, bool loop = false) =>
        new AnimationClip(name, length, loop)
            .AddKey("arm", 0f, Vector3.Zero, Vector3.Zero)
            .AddKey("arm", length, new Vector3(0, height, 0), Vector3.Zero);

    /// <summary>
    /// The arm rests at (1, 2, 0), away from the origin, so a pose written as an absolute position
    /// instead of an offset would show in the tests. It sits two levels below the animator, which
    /// must find it by name through the model. No clip is added and no frame is run yet.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, Transform Arm) Rig()
    {
        var host = new HeadlessHost();
        var root = host.World.CreateObject("fighter");
        var model = host.World.CreateObject("model", root.Transform);
        var arm = host.World.CreateObject("arm", model.Transform);
        arm.Transform.LocalPosition = new Vector3(1, 2, 0);
        var animator = root.AddComponent<Animator>();
        return (host, animator, arm.Transform);
    }

    [Fact]
    public void Asking_for_the_playing_state_leaves_it_running_and_another_state_starts_from_zero()
    {
        var (host, animator, _) = Rig();
        animator.AddClip(ProceduralClips.Walk()).AddClip(ProceduralClips.Die());
        animator.Play("walk");
        host.StepFrames(30);
        float before = animator.GetStateTime();

        // Play is called with the state already running: a restart would bring the time back to
        // zero at the next step, below the time read before.
        animator.Play("walk");
        host.Step();
        Assert.Equal("walk", animator.GetCurrentStateName());
        Assert.True(animator.GetStateTime() > before, "walk restarted");

        animator.Play("die");
        host.Step();
        Assert.Equal("die", animator.GetCurrentStateName());
        // Exactly zero after one step: the frame that starts a state samples its first pose and
        // does not add its own frame time yet.
        Assert.Equal(0f, animator.GetStateTime());
    }

    [Fact]
    public void A_one_shot_asked_for_again_restarts_once_finished_but_not_while_it_plays()
    {
        var (host, animator, arm) = Rig();
        animator.AddClip(Rise("swing", 0.5f, 1f));
        var starts = new List<string>();
        // The event tells a restart from a clip that runs on, which the state name alone cannot
        // do.
        animator.StateStarted += (state, _) => starts.Add(state);

        animator.Play("swing");
        host.StepSeconds(0.25f);
        animator.Play("swing"); // still swinging: left running
        host.Step();
        // About 0.25 s have been played here, of a clip of 0.5 s. Had the second Play restarted
        // it, this step would have shown zero.
        Assert.True(animator.GetStateTime() > 0.2f, $"was {animator.GetStateTime()}");
        Assert.Single(starts);

        // Half a second more takes the clip past its end, where it holds the arm at 2 + 1 = 3
        // until it is asked for again.
        host.StepSeconds(0.5f);
        Assert.True(animator.IsFinished());
        Assert.Equal(3f, arm.LocalPosition.Y, 4);
        animator.Play("swing"); // the next strike swings again from its first pose
        host.Step();
        Assert.Equal(0f, animator.GetStateTime());
        Assert.Equal(2f, arm.LocalPosition.Y, 4);
        Assert.False(animator.IsFinished());
        Assert.Equal(new[] { "swing", "swing" }, starts);
    }

    [Fact]
    public void Non_looping_clip_holds_its_last_pose_and_speed_scales_playback()
    {
        var (host, animator, arm) = Rig();
        animator.AddClip(Rise("rise", 0.5f, 1f));
        animator.Speed = 2f;
        animator.Play("rise");

        host.StepFrames(7); // first pose at 0, then 6 frames = 0.1 s at double speed: 40% of the way
        Assert.Equal(2.4f, arm.LocalPosition.Y, 3);
        host.StepSeconds(2f);
        Assert.Equal(new Vector3(1, 3, 0), arm.LocalPosition);
        Assert.True(animator.IsFinished());
        // Ten more frames on the held pose must leave the arm where it is. If the animator took
        // its own last pose for the rest pose, each frame would lift the arm by one again.
        host.StepFrames(10);
        Assert.Equal(new Vector3(1, 3, 0), arm.LocalPosition);
    }

    /// <summary>
    /// The base layer keeps the arm at its rest, Y 2, and layer 1 holds it at 3, so the result is 2
    /// + weight: 2.5 at one half.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)] // weight 0: layer 1 has no say
    [InlineData(0.5f, 2.5f)]
    [InlineData(1f, 3f)]
    public void Higher_layer_blends_over_the_base_by_its_weight(float weight, float expectedY)
    {
        var (host, animator, arm) = Rig();
        animator.AddClip(Rise("low", 0.1f, 0f)).AddClip(Rise("high", 0.1f, 1f));
        animator.Play("low");
        animator.Play("high", 1);
        // With weight 0 the setter is not called, so that case also proves that a higher layer
        // starts without a say. The base layer has its full weight without being given one.
        if (weight > 0f) animator.SetLayerWeight(1, weight);
        host.StepFrames(20);
        Assert.Equal(expectedY, arm.LocalPosition.Y, 3);
        Assert.Equal(weight, animator.GetLayerWeight(1));
        Assert.Equal(1f, animator.GetLayerWeight(0));
    }

    [Fact]
    public void Clip_length_by_name()
    {
        var (_, animator, _) = Rig();
        animator.AddClip(ProceduralClips.Die(length: 1.25f)).AddClip(Rise("attack_2", 0.4f, 1f));
        Assert.Equal(1.25f, animator.GetClipLength("die"));
        Assert.Equal(0.4f, animator.GetClipLength("attack_2"));
        // An unknown name gives a length of zero instead of an exception.
        Assert.Equal(0f, animator.GetClipLength("missing"));
    }

    [Fact]
    public void Disabled_animator_freezes_the_last_pose()
    {
        var (host, animator, arm) = Rig();
        animator.AddClip(Rise("bob", 1f, 1f, loop: true));
        animator.Play("bob");
        // Some 0.28 s of the one second rise are played by now, which puts the arm near 2.28. The
        // later check against 2.2 makes sure that it was frozen in mid-motion and not at rest.
        host.StepSeconds(0.3f);
        animator.Enabled = false;
        var frozen = arm.LocalPosition;
        host.StepSeconds(0.5f);
        Assert.Equal(frozen, arm.LocalPosition);
        Assert.True(frozen.Y > 2.2f, $"was {frozen.Y}");

        // Enabling it again is enough to go on, with no new Play.
        animator.Enabled = true;
        host.StepFrames(5);
        Assert.NotEqual(frozen, arm.LocalPosition);
    }

    /// <summary>Moves the part sideways every frame, as a tween or a facing script would.</summary>
    private sealed class Slider : Behaviour
    {
        /// <summary>
        /// Must be set before the first Update, which uses it without a null check.
        /// </summary>
        public Transform? Part;
        protected internal override void Update() => Part!.LocalPosition = new Vector3(World.Time.FrameCount * 0.1f, 2, 0);
    }

    /// <summary>
    /// The slider sets X to a tenth of the frame count and Y back to 2 in each Update, before the
    /// animator writes its pose in LateUpdate. The animator has to take that as the new rest: after
    /// 30 frames X is 3 from the script, and Y is 2 + 1 from the clip. Writing from the first rest
    /// pose would put X back to 1.
    /// </summary>
    [Fact]
    public void Animation_plays_on_top_of_a_part_that_scripts_move()
    {
        var (host, animator, arm) = Rig();
        animator.AddClip(Rise("rise", 0.1f, 1f));
        animator.Play("rise");
        animator.GameObject.AddComponent(new Slider { Part = arm });
        host.StepFrames(30);
        Assert.Equal(3f, arm.LocalPosition.X, 3);
        Assert.Equal(3f, arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void Unknown_state_is_logged_and_changes_nothing()
    {
        var (host, animator, _) = Rig();
        animator.AddClip(ProceduralClips.Walk());
        animator.Play("walk");
        animator.Play("victory");
        // No frame is run: the state name changes within Play, so a wrong switch would show at
        // once.
        Assert.Equal("walk", animator.GetCurrentStateName());
        Assert.Contains(host.World.Log.Lines, l => l.Contains("victory"));
    }

    [Fact]
    public void Die_clip_tips_the_body_over_and_walk_swings_the_legs()
    {
        var host = new HeadlessHost();
        var root = host.World.CreateObject("fighter");
        // The clips find their parts by name, so the objects must be called model and leg_l for
        // the poses to reach them.
        var model = host.World.CreateObject("model", root.Transform);
        var leg = host.World.CreateObject("leg_l", model.Transform);
        var animator = root.AddComponent<Animator>();
        animator.AddClip(ProceduralClips.Walk(length: 0.6f)).AddClip(ProceduralClips.Die(length: 0.5f));

        animator.Play("walk");
        host.StepFrames(10); // first pose, then 9 frames = 0.15 s, a quarter stride: the leg is at full swing
        Assert.Equal(30f, Mathematics.Mathx.ToEuler(leg.Transform.LocalRotation).X, 1);

        animator.Play("die");
        // One second is twice the length of the clip, so the body is held in its last pose, tipped
        // by 90 degrees about Z.
        host.StepSeconds(1f);
        Assert.Equal(90f, Mathematics.Mathx.ToEuler(model.Transform.LocalRotation).Z, 1);
        // Leaving walk puts the leg back at rest.
        Assert.Equal(Quaternion.Identity, leg.Transform.LocalRotation);
    }
}
