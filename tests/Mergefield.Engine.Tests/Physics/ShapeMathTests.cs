/*
 * Checks the narrow-phase shape maths against hand-worked contacts, and the way colliders turn
 * their settings into world shapes. One table of named shape pairs feeds two tests: the first
 * compares touching, depth and normal with the expected values, the second requires the cheaper
 * trigger test to agree with the full contact on the same pairs and on many generated ones. The
 * last test goes through real game objects instead, because position, rotation and scale reach a
 * collider from its parent.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Physics;

namespace Mergefield.Engine.Tests.Physics;

public class ShapeMathTests
{
    private static WorldShape Sphere(float x, float y, float z, float r) => WorldShape.Sphere(new Vector3(x, y, z), r);
    /// <summary>
    /// The last three lengths are half extents, so 1, 1, 1 makes a box 2 wide; the yaw turns it
    /// about y.
    /// </summary>
    private static WorldShape Box(float x, float y, float z, float hx, float hy, float hz, float yawDegrees = 0f) =>
        WorldShape.Box(new Vector3(x, y, z), Mathx.Euler(0f, yawDegrees, 0f), new Vector3(hx, hy, hz));
    private static WorldShape Capsule(Vector3 p0, Vector3 p1, float r) => WorldShape.Capsule(p0, p1, r);

    // name -> (a, b, touching, expected depth, expected normal from a to b or null when not checked)
    private static readonly Dictionary<string, (WorldShape A, WorldShape B, bool Touching, float Depth, Vector3? Normal)> Cases = new()
    {
        ["sphere-sphere overlapping"] = (Sphere(0, 0, 0, 1), Sphere(1.5f, 0, 0, 1), true, 0.5f, Vector3.UnitX),
        ["sphere-sphere apart"] = (Sphere(0, 0, 0, 1), Sphere(0, 2.5f, 0, 1), false, -0.5f, Vector3.UnitY),
        ["box-sphere on a face"] = (Box(0, 0, 0, 1, 1, 1), Sphere(1.5f, 0, 0, 0.6f), true, 0.1f, Vector3.UnitX),
        ["box-sphere near a corner but apart"] = (Box(0, 0, 0, 1, 1, 1), Sphere(1.5f, 1.5f, 1.5f, 0.8f), false, 0.8f - MathF.Sqrt(0.75f), null),
        ["box-sphere centre inside leaves by nearest face"] = (Box(0, 0, 0, 1, 1, 1), Sphere(0, -0.8f, 0, 0.1f), true, 0.3f, -Vector3.UnitY),
        ["sphere-box reversed order flips the normal"] = (Sphere(1.5f, 0, 0, 0.6f), Box(0, 0, 0, 1, 1, 1), true, 0.1f, -Vector3.UnitX),
        ["capsule-sphere at the side"] = (Capsule(Vector3.Zero, new Vector3(0, 2, 0), 0.5f), Sphere(0.9f, 1.5f, 0, 0.5f), true, 0.1f, Vector3.UnitX),
        ["capsule-sphere above the round end"] = (Capsule(Vector3.Zero, new Vector3(0, 2, 0), 0.5f), Sphere(0, 3.2f, 0, 0.5f), false, -0.2f, Vector3.UnitY),
        ["capsule-sphere beside the end misses"] = (Capsule(Vector3.Zero, new Vector3(0, 2, 0), 0.5f), Sphere(0.9f, 3f, 0, 0.5f), false, 1f - MathF.Sqrt(1.81f), null),
        ["capsule-capsule crossing"] = (Capsule(new Vector3(-2, 0, 0), new Vector3(2, 0, 0), 0.5f), Capsule(new Vector3(0, 0.8f, -2), new Vector3(0, 0.8f, 2), 0.5f), true, 0.2f, Vector3.UnitY),
        ["capsule-box along its side"] = (Capsule(new Vector3(-2, 0, 0), new Vector3(2, 0, 0), 0.5f), Box(1, 0.9f, 0, 0.5f, 0.5f, 0.5f), true, 0.1f, Vector3.UnitY),
        ["boxes apart when axis aligned"] = (Box(0, 0, 0, 1, 1, 1), Box(1.6f, 0, 0, 0.5f, 0.5f, 0.5f), false, -0.1f, Vector3.UnitX),
        ["rotated box reaches with its corner"] = (Box(0, 0, 0, 1, 1, 1, 45f), Box(1.6f, 0, 0, 0.5f, 0.5f, 0.5f), true, MathF.Sqrt(2f) - 1.1f, Vector3.UnitX),
        ["sphere against the long side of a turned box"] = (Box(0, 0, 0, 2, 0.5f, 0.5f, 90f), Sphere(0, 0, 1.8f, 0.3f), true, 0.5f, null),
        ["same sphere against the unturned box misses"] = (Box(0, 0, 0, 2, 0.5f, 0.5f), Sphere(0, 0, 1.8f, 0.3f), false, -1f, null),
    };

    /// <summary>
    /// Hands the theory only the names, and the test looks the shapes up again in the table. A new
    /// table entry is therefore run without further wiring, and each result is reported under a
    /// readable name.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var d = new TheoryData<string>();
        foreach (var k in Cases.Keys) d.Add(k);
        return d;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Overlap_depth_and_push_direction(string name)
    {
        var (a, b, touching, depth, normal) = Cases[name];
        var c = ShapeMath.Collide(a, b);
        Assert.Equal(touching, c.Touching);
        // Depth is signed, and negative means a gap. Spheres of radius 1 that are 2.5 apart give 2
        // - 2.5 = -0.5. A sphere centre inside a box adds its distance to the nearest face: at y =
        // -0.8 that is 0.2, plus the radius 0.1, so 0.3. The box turned by 45 degrees reaches
        // sqrt(2) along x while the other starts at 1.6 - 0.5 = 1.1, hence sqrt(2) - 1.1.
        Assert.Equal(depth, c.Depth, 3);
        if (normal is { } n)
        {
            // The normal points from the first shape to the second, so it is compared with its
            // sign; a flipped one would push the shapes further into each other.
            Assert.Equal(n.X, c.Normal.X, 3);
            Assert.Equal(n.Y, c.Normal.Y, 3);
            Assert.Equal(n.Z, c.Normal.Z, 3);
        }
        // Swapping the shapes must agree on overlap.
        Assert.Equal(touching, ShapeMath.Collide(b, a).Touching);
    }

    [Fact]
    public void The_trigger_test_decides_touching_as_the_full_contact_does()
    {
        // The table's pairs, then turned boxes slid past each other through the moment they touch.
        var pairs = Cases.Values.Select(c => (c.A, c.B)).ToList();
        // The differing yaws of the two boxes bring in edge directions that axis-aligned pairs do
        // not have, and the small steps in x give pairs on both sides of first contact.
        foreach (float yaw in new[] { 0f, 30f, 45f, 90f })
            for (float x = 0.5f; x <= 3f; x += 0.05f)
            {
                pairs.Add((Box(0, 0, 0, 1, 1, 1, yaw), Box(x, 0.3f, 0, 0.5f, 0.5f, 0.5f, yaw * 0.5f)));
                pairs.Add((Box(x, 0, x * 0.5f, 0.5f, 1, 0.5f, -yaw), Box(0, 0, 0, 1, 0.5f, 1, yaw)));
            }
        int touching = 0;
        foreach (var (a, b) in pairs)
        {
            // Written as not below zero so that a depth of exactly zero counts as touching, the
            // boundary where two separate implementations most easily disagree.
            bool full = !(ShapeMath.Collide(a, b).Depth < 0f);
            Assert.Equal(full, ShapeMath.TriggerTouches(a, b));
            if (full) touching++;
        }
        // Guards the test itself: at least one pair must touch and at least one must be apart, or
        // the agreement above could come from a constant answer.
        Assert.InRange(touching, 1, pairs.Count - 1);
    }

    [Fact]
    public void Colliders_follow_position_rotation_and_world_scale()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        // Only z is stretched, so a result that used the scale of the wrong axis shows up in the
        // numbers below.
        parent.Transform.LocalScale = new Vector3(1, 1, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = host.World.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);

        var capsule = child.AddComponent<CapsuleCollider>();
        // Direction 2 lays the capsule along z, the stretched axis.
        capsule.Direction = 2;
        capsule.Height = 4;
        capsule.Radius = 0.5f;
        var s = capsule.GetWorldShape();
        // height 4 * scale 2 = 8 along z, minus the round ends: segment from z=-3.5 to 3.5.
        Assert.Equal(new Vector3(10, 1, -3.5f), s.P0);
        Assert.Equal(new Vector3(10, 1, 3.5f), s.P1);
        // The capsule's radius lies across its axis, in x and y, where the scale is 1, so it stays
        // 0.5 while the height doubles.
        Assert.Equal(0.5f, s.Radius);

        var sphere = child.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.Center = new Vector3(0, 0, 1);
        var ss = sphere.GetWorldShape();
        // Here the radius does take the z scale of 2: 0.5 * 2 = 1. The sphere stays round instead
        // of stretching along one axis.
        Assert.Equal(1f, ss.Radius);
        // The local centre is scaled too: z = 1 * 2, added to the child's world position (10, 1,
        // 0).
        Assert.Equal(new Vector3(10, 1, 2), ss.Center);

        // Turning the parent after the child is set up shows that a collider's bounds follow later
        // changes higher in the hierarchy.
        parent.Transform.Rotation = Mathx.Euler(0, 90, 0);
        var box = child.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        var bounds = box.Bounds;
        // The box is 2 long along the parent's z, which now points along world x.
        Assert.Equal(2f, bounds.Max.X - bounds.Min.X, 3);
        Assert.Equal(1f, bounds.Max.Z - bounds.Min.Z, 3);
    }
}
