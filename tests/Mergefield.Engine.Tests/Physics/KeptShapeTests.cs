/*
 * Lets colliders rest for a few steps, changes one thing their placement depends on, and checks
 * that the very next step works with the new placement. One test goes through the transform chain
 * and the sphere's own values, using Rig and Apply; another writes each shape property of the
 * three collider types; the last clones a collider that has already rested. The first two assert
 * an empty log before the change, so the entry seen afterwards can come only from it.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Physics;

/// <summary>A collider that stood still keeps its placed shape; every change it depends on must still reach the contacts.</summary>
public class KeptShapeTests
{
    /// <summary>A tall trigger pillar at the origin and a small sphere two levels down a chain, resting five units away.</summary>
    private sealed class Rig
    {
        public readonly HeadlessHost Host = new();
        public readonly ContactRecorder Zone;
        public readonly Transform Grand, Holder, Mover;
        public readonly SphereCollider Sphere;

        public Rig()
        {
            var zone = Host.World.CreateObject("zone");
            // Reaches 1 to each side and 10 up and down, tall enough to catch the sphere at y = 5
            // after the turn and at y = 3 under the other parent.
            zone.AddComponent(new BoxCollider { Size = new Vector3(2f, 20f, 2f), IsTrigger = true });
            Zone = zone.AddComponent<ContactRecorder>();
            Grand = Host.World.CreateObject("grand").Transform;
            Holder = Host.World.CreateObject("holder", Grand).Transform;
            // The only offset in the chain, so the sphere stands at x = 5 with its near side at
            // 4.5, clear of the pillar's face at x = 1.
            Holder.LocalPosition = new Vector3(5f, 0f, 0f);
            var mover = Host.World.CreateObject("mover", Holder);
            Sphere = mover.AddComponent(new SphereCollider { Radius = 0.5f });
            Mover = mover.Transform;
        }
    }

    public static TheoryData<string> Changes() => new()
    {
        "object moved", "parent moved", "grandparent moved", "grandparent turned", "grandparent scaled",
        "radius grown", "centre shifted", "moved under another parent",
    };

    /// <summary>
    /// Each case brings the sphere into the pillar by a single change; the names must match those
    /// in Changes.
    /// </summary>
    private static void Apply(Rig r, string change)
    {
        switch (change)
        {
            // The holder's 5 plus -4 puts the sphere's centre at x = 1, on the pillar's face.
            case "object moved": r.Mover.LocalPosition = new Vector3(-4f, 0f, 0f); break;
            case "parent moved": r.Holder.LocalPosition = new Vector3(1f, 0f, 0f); break;
            case "grandparent moved": r.Grand.LocalPosition = new Vector3(-4f, 0f, 0f); break;
            // (5,0,0) turned a quarter about z stands at (0,5,0), inside the pillar.
            case "grandparent turned": r.Grand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); break;
            // Scales the holder's offset as well: 5 * 0.1 = 0.5, inside the pillar.
            case "grandparent scaled": r.Grand.LocalScale = new Vector3(0.1f); break;
            // The centre stays at 5, but the near side now reaches 5 - 4.2 = 0.8.
            case "radius grown": r.Sphere.Radius = 4.2f; break;
            case "centre shifted": r.Sphere.Center = new Vector3(-4f, 0f, 0f); break;
            case "moved under another parent":
                var other = r.Host.World.CreateObject("other").Transform;
                other.LocalPosition = new Vector3(0f, 3f, 0f);
                // With false the local position of zero is kept, so the sphere lands at (0, 3, 0);
                // keeping the world position would leave it at x = 5.
                r.Mover.SetParent(other, false);
                break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_resting_collider_is_placed_again_by_any_change_it_stands_on(string change)
    {
        var r = new Rig();
        r.Host.StepFrames(3);
        Assert.Empty(r.Zone.Log);

        Apply(r, change);
        r.Host.Step();

        Assert.Equal(new[] { "TriggerEnter:mover" }, r.Zone.Log);
    }

    public static TheoryData<string> ShapeValues() => new()
    {
        "box centre", "box size", "sphere centre", "sphere radius", "capsule centre", "capsule radius", "capsule height", "capsule direction",
    };

    [Theory]
    [MemberData(nameof(ShapeValues))]
    public void Each_shape_value_written_on_a_resting_collider_reaches_the_next_step(string value)
    {
        var host = new HeadlessHost();
        var zone = host.World.CreateObject("zone");
        zone.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        var rec = zone.AddComponent<ContactRecorder>();
        var rest = host.World.CreateObject("rest");
        rest.Transform.Position = new Vector3(3f, 0f, 0f);
        // The first word picks the type. A capsule tested for height already lies along x but is
        // short, and one tested for direction is already long but upright, so a single write makes
        // either reach the zone.
        Collider c = value.Split(' ')[0] switch
        {
            "box" => rest.AddComponent(new BoxCollider()),
            "sphere" => rest.AddComponent(new SphereCollider()),
            _ => rest.AddComponent(new CapsuleCollider { Direction = value == "capsule height" ? 0 : 1, Height = value == "capsule direction" ? 8f : 2f }),
        };
        host.StepFrames(3);
        Assert.Empty(rec.Log);

        var toOrigin = new Vector3(-3f, 0f, 0f);
        // From x = 3 the shape must reach the zone, which ends at 0.5. A length of 8 along x
        // extends 4 to each side, to x = -1, and a radius of 3 reaches x = 0.
        switch (value)
        {
            case "box centre": ((BoxCollider)c).Center = toOrigin; break;
            case "box size": ((BoxCollider)c).Size = new Vector3(8f, 1f, 1f); break;
            case "sphere centre": ((SphereCollider)c).Center = toOrigin; break;
            case "sphere radius": ((SphereCollider)c).Radius = 3f; break;
            case "capsule centre": ((CapsuleCollider)c).Center = toOrigin; break;
            case "capsule radius": ((CapsuleCollider)c).Radius = 3f; break;
            case "capsule height": ((CapsuleCollider)c).Height = 8f; break; // along x
            case "capsule direction": ((CapsuleCollider)c).Direction = 0; break; // the long segment turns to lie along x
        }
        host.Step();

        Assert.Equal(new[] { "TriggerEnter:rest" }, rec.Log);
    }

    [Fact]
    public void A_copy_of_a_resting_collider_is_placed_where_the_copy_stands()
    {
        var host = new HeadlessHost();
        var zone = host.World.CreateObject("zone");
        zone.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = true });
        var rec = zone.AddComponent<ContactRecorder>();
        var ball = host.World.CreateObject("ball");
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        host.StepFrames(2);

        var far = host.World.CreateObject("far").Transform;
        far.LocalPosition = new Vector3(10f, 0f, 0f);
        // Cloned after the original has rested: a copy that took over the kept placement would
        // stand at the origin and touch the zone too.
        host.World.Clone(ball, far);
        host.StepFrames(2);

        // Only the original touches the zone: the copy rests ten units away.
        Assert.Equal(new[] { "TriggerEnter:ball" }, rec.Log);
        // Counts pairs whatever the copy is called, so a false contact shows even under another
        // name.
        Assert.Equal(1, host.World.Physics.ContactCount);
    }
}
