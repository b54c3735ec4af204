/*
 * Builds small headless worlds, steps them, and checks where the physics step leaves overlapping
 * colliders. Each test creates its own host, places bodies through the shared ball helper, steps,
 * then reads transforms for the push and the contact recorder for the events. The cases cover how
 * an overlap is split between two bodies, which bodies may be moved at all, and what triggers and
 * frozen axes leave alone.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Physics;

public class SeparationTests
{
    private static GameObject Ball(HeadlessHost host, string name, Vector3 pos, bool? kinematic)
    {
        var go = host.World.CreateObject(name);
        go.Transform.Position = pos;
        go.AddComponent(new SphereCollider { Radius = 0.5f });
        // Null adds no Rigidbody at all, which differs from false: the collider then still takes
        // part in contacts but is not moved.
        if (kinematic is { } k) go.AddComponent(new Rigidbody { IsKinematic = k });
        go.AddComponent<ContactRecorder>();
        return go;
    }

    /// <summary>Walks toward a target every frame, as a fighter does.</summary>
    private sealed class Walker : Behaviour
    {
        public Transform? Target;
        /// <summary>
        /// MoveTowards stops at the target instead of overshooting, and World.Time.DeltaTime turns
        /// 3 units a second into one frame's share.
        /// </summary>
        protected internal override void Update() =>
            Transform.Position = Mathematics.Mathx.MoveTowards(Transform.Position, Target!.Position, 3f * World.Time.DeltaTime);
    }

    [Fact]
    public void Two_rigid_spheres_share_the_push_and_stay_in_contact_without_passing_through()
    {
        var host = new HeadlessHost();
        var a = Ball(host, "a", Vector3.Zero, kinematic: false);
        var b = Ball(host, "b", new Vector3(0.6f, 0, 0), kinematic: false);

        host.Step();
        // The radii add up to 1 and the centres are 0.6 apart, so the overlap is 0.4 and each body
        // takes half: 0 - 0.2 and 0.6 + 0.2.
        Assert.Equal(-0.2f, a.Transform.Position.X, 3);
        Assert.Equal(0.8f, b.Transform.Position.X, 3);

        // Now one walks into the other for two seconds: they never overlap by more than a frame's walk.
        a.AddComponent(new Walker { Target = b.Transform });
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            // 120 steps make two seconds, so a step walks 3 / 60 = 0.05; starting from touching at
            // distance 1, the limit of 0.9 leaves room for that.
            Assert.True(b.Transform.Position.X - a.Transform.Position.X > 0.9f, $"was {b.Transform.Position.X - a.Transform.Position.X}");
        }
        var rec = a.GetComponent<ContactRecorder>()!;
        // One entry and no exit over the whole walk shows that the push keeps the pair in contact
        // instead of making it flicker.
        Assert.Equal(1, rec.Count("Enter:b"));
        Assert.Equal(0, rec.Count("Exit:b"));
    }

    public static TheoryData<bool?, bool?, float, float> Movers() => new()
    {
        // a's body, b's body (null: no rigid body), expected x of a and b after one step from 0 and 0.6.
        { false, null, -0.4f, 0.6f },
        { null, false, 0f, 1f },
        { true, false, 0f, 1f },
        { true, true, 0f, 0.6f },
        { null, null, 0f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Movers))]
    public void Only_non_kinematic_bodies_are_pushed(bool? bodyA, bool? bodyB, float ax, float bx)
    {
        var host = new HeadlessHost();
        var a = Ball(host, "a", Vector3.Zero, bodyA);
        var b = Ball(host, "b", new Vector3(0.6f, 0, 0), bodyB);
        host.Step();
        Assert.Equal(ax, a.Transform.Position.X, 3);
        Assert.Equal(bx, b.Transform.Position.X, 3);
    }

    [Fact]
    public void Triggers_never_push_and_frozen_axes_stay_put()
    {
        var host = new HeadlessHost();
        var zone = host.World.CreateObject("zone");
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 4, 4) });
        var ball = Ball(host, "ball", new Vector3(0.5f, 0, 0), kinematic: false);
        var ground = host.World.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -5.3f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(100, 10, 100) });
        // Must be set before the step. The ground's top is at -5.3 + 5 = -0.3 and the ball's
        // bottom at -0.5, so an unfrozen ball would be pushed up.
        ball.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezePositionY;

        host.Step();

        // The ground overlaps the ball by 0.2 along y, which is frozen; the trigger pushes nothing.
        Assert.Equal(new Vector3(0.5f, 0, 0), ball.Transform.Position);
        Assert.Contains("TriggerEnter:zone", ball.GetComponent<ContactRecorder>()!.Log);
    }
}
