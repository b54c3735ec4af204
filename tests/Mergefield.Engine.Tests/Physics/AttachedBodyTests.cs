/*
 * Checks that a collider's AttachedRigidbody stays right although the answer is kept after the
 * first lookup. Scene builds a holder with a body and a child with the collider, and reads the
 * property once so that an answer is already kept. Each test then changes the tree or its bodies
 * and reads it again: a stale answer would return the old body or miss a new one.
 */
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Physics;

/// <summary>A collider's rigid body is looked up once and kept: every change that can give it another body must be seen.</summary>
public class AttachedBodyTests
{
    private sealed class Scene
    {
        public readonly HeadlessHost Host = new();
        public readonly GameObject Holder, Other, Child;
        public readonly Rigidbody HolderBody;
        public readonly SphereCollider Collider;

        public Scene()
        {
            Holder = Host.World.CreateObject("holder");
            HolderBody = Holder.AddComponent<Rigidbody>();
            Other = Host.World.CreateObject("other");
            Child = Host.World.CreateObject("child", Holder.Transform);
            Collider = Child.AddComponent<SphereCollider>();
            Host.Step();
            // This read is part of the set-up: without it nothing would be kept, and the changes
            // below would be tested on a first lookup only.
            Assert.Same(HolderBody, Collider.AttachedRigidbody); // looked up, and kept from here
        }
    }

    /// <summary>
    /// The first text picks the change in the switch below, the second names the body expected
    /// after it: none, one on the collider's own object, or one on the new parent.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "moved under an object without a body", "none" },
        { "moved to the scene's top level", "none" },
        { "body added on the collider's own object", "own" },
        { "body added on the new parent", "other" },
        { "holder's body destroyed", "none" },
        { "holder's body destroyed, another added on the collider's object", "own" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_body_follows_the_tree(string change, string expected)
    {
        var s = new Scene();
        Rigidbody? own = null, other = null;
        switch (change)
        {
            case "moved under an object without a body": s.Child.Transform.SetParent(s.Other.Transform); break;
            case "moved to the scene's top level": s.Child.Transform.SetParent(null); break;
            case "body added on the collider's own object": own = s.Child.AddComponent<Rigidbody>(); break;
            case "body added on the new parent":
                s.Child.Transform.SetParent(s.Other.Transform);
                // Reads the property while no body is above the collider, so that the answer
                // "none" is the one kept. The body added next must replace it.
                _ = s.Collider.AttachedRigidbody;
                other = s.Other.AddComponent<Rigidbody>();
                break;
            case "holder's body destroyed":
                GameObject.Destroy(s.HolderBody);
                // The destroyed body is looked for only after a frame, by which time it has to be
                // gone from the lookup.
                s.Host.Step();
                break;
            case "holder's body destroyed, another added on the collider's object":
                GameObject.Destroy(s.HolderBody);
                s.Host.Step();
                // Again "none" is kept first, this time after a destruction, before the collider's
                // own object gets a body.
                _ = s.Collider.AttachedRigidbody;
                own = s.Child.AddComponent<Rigidbody>();
                break;
            // A case added to the table without a branch here fails instead of passing untested.
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
        // The body is compared by reference, so another body in the scene will not do in place of
        // the expected one.
        var want = expected switch { "own" => own, "other" => other, _ => null };
        Assert.Same(want, s.Collider.AttachedRigidbody);
    }

    [Fact]
    public void A_copy_of_a_body_and_its_collider_finds_its_own_body()
    {
        var s = new Scene();
        // The holder is copied after its collider has a kept body. The copy must not take that
        // reference along, or its collider would report the first holder's body, and the first
        // collider must keep its own.
        var copy = s.Host.World.Clone(s.Holder);
        var copyCollider = copy.Transform.GetChild(0).GameObject.GetComponent<SphereCollider>()!;
        Assert.Same(copy.GetComponent<Rigidbody>(), copyCollider.AttachedRigidbody);
        Assert.Same(s.HolderBody, s.Collider.AttachedRigidbody);
    }
}
