/*
 * Checks rays against single shapes, then ray casts through a world with layers, disabled
 * colliders and triggers, and finally pointer presses that go from a screen position through the
 * main camera to a collider and on to the behaviours. The shape test calls RayMath directly and
 * needs no world; the others place colliders in a HeadlessHost. A press is delivered during a
 * step, so the pointer is moved and pressed before stepping, and a release gets a step of its own
 * before the next press.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Physics;

public class QueryTests
{
    [Theory]
    // shape, origin z, expected distance (-1: miss). The ray runs along +z through x = y = 0 unless offset.
    [InlineData("sphere", -5f, 0f, 4f)]
    [InlineData("sphere", -5f, 1.1f, -1f)]
    [InlineData("sphere", 0f, 0f, -1f)] // starts inside
    [InlineData("sphere", 5f, 0f, -1f)] // behind
    [InlineData("box45", -5f, 0f, 3.5858f)] // turned 45 degrees: the edge at z = -1.414 faces the ray
    [InlineData("box45", -5f, 1.3f, 5f - 0.1142f)] // near the side corner at x = 1.414
    [InlineData("capsuleY", -5f, 0f, 4.5f)] // the round side
    [InlineData("capsuleZ", -5f, 0f, 2.5f)] // the round end of a capsule lying along z, ends at z = -2.5
    [InlineData("capsuleZ", -5f, 0.6f, -1f)]
    public void Ray_against_shapes(string shape, float originZ, float offsetX, float expected)
    {
        // Box takes half sizes: One puts the turned corners at 1.414 from the axis, so at x = 1.3
        // the ray meets a face at z = -0.114, after 4.886. Capsule takes the two ends of its core
        // and a radius.
        var s = shape switch
        {
            "sphere" => WorldShape.Sphere(Vector3.Zero, 1f),
            "box45" => WorldShape.Box(Vector3.Zero, Mathx.Euler(0, 45, 0), Vector3.One),
            "capsuleY" => WorldShape.Capsule(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.5f),
            _ => WorldShape.Capsule(new Vector3(0, 0, -2), new Vector3(0, 0, 2), 0.5f),
        };
        bool hit = RayMath.Intersect(s, new Vector3(offsetX, 0, originZ), Vector3.UnitZ, out float d);
        // A negative expectation stands for a miss, and the distance is then not looked at.
        Assert.Equal(expected >= 0f, hit);
        if (hit) Assert.Equal(expected, d, 3);
    }

    /// <summary>
    /// Adds a recorder next to the collider so that the press tests can count what arrives; the ray
    /// tests do not read it.
    /// </summary>
    private static GameObject Target(HeadlessHost host, string name, string layer, Vector3 pos, Collider c)
    {
        var go = host.World.CreateObject(name);
        go.Layer = LayerMask.NameToLayer(layer);
        go.Transform.Position = pos;
        go.AddComponent(c);
        go.AddComponent<ContactRecorder>();
        return go;
    }

    [Fact]
    public void Raycast_finds_the_nearest_hit_in_the_layer_mask_with_its_point()
    {
        var host = new HeadlessHost();
        Target(host, "enemy", "enemy", new Vector3(0, 0, 3), new BoxCollider());
        Target(host, "ground", "ground", new Vector3(0, 0, 6), new SphereCollider { Radius = 1f });
        // On the same layer as the expected hit and nearer, with its front at z = 3.5, so it would
        // win if disabled colliders were counted.
        var hidden = Target(host, "hidden", "ground", new Vector3(0, 0, 4), new SphereCollider { Radius = 0.5f });
        hidden.GetComponent<Collider>()!.Enabled = false;
        var physics = host.World.Physics;
        var ray = new Ray(Vector3.Zero, new Vector3(0, 0, 2)); // not of unit length on purpose

        Assert.True(physics.Raycast(ray, 100f, LayerMask.GetMask("ground"), out var hit));
        Assert.Equal("ground", hit.Collider!.Name);
        // The sphere's front is at 6 - 1 = 5. The distance is in world units; counted in lengths
        // of the direction, which is 2 long, it would be 2.5.
        Assert.Equal(5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 5), hit.Point);

        Assert.True(physics.Raycast(ray, 100f, LayerMask.Everything, out hit));
        Assert.Equal("enemy", hit.Collider!.Name);
        Assert.Equal(2.5f, hit.Distance, 4);

        // The limit of 4.9 ends just short of the sphere's front at 5.
        Assert.False(physics.Raycast(ray, 4.9f, LayerMask.GetMask("ground"), out _));

        var all = new List<RaycastHit>();
        // Fills the caller's list and returns the count; the disabled collider is missing from
        // both, and the names are expected nearest first.
        Assert.Equal(2, physics.RaycastAll(ray, 100f, LayerMask.Everything, all));
        Assert.Equal(new[] { "enemy", "ground" }, all.Select(h => h.Collider!.Name));
    }

    [Fact]
    public void Raycast_hits_triggers()
    {
        var host = new HeadlessHost();
        Target(host, "zone", "Default", new Vector3(0, 0, 3), new SphereCollider { IsTrigger = true });
        Assert.True(host.World.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 10f, LayerMask.Everything, out var hit));
        Assert.Equal("zone", hit.Collider!.Name);
    }

    /// <summary>
    /// The camera keeps its default rotation and looks along +z from z = -10, so of two objects
    /// under the pointer the one with the smaller z is nearer.
    /// </summary>
    private static HeadlessHost HostWithCamera()
    {
        var host = new HeadlessHost();
        var cam = host.World.CreateObject("camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        return host;
    }

    [Fact]
    public void Press_goes_to_the_nearest_collider_under_the_pointer_once_per_press()
    {
        var host = HostWithCamera();
        var front = Target(host, "front", "grid", new Vector3(0, 0, 0), new BoxCollider()).GetComponent<ContactRecorder>()!;
        var back = Target(host, "back", "ground", new Vector3(0, 0, 5), new BoxCollider { Size = new Vector3(20, 20, 1) }).GetComponent<ContactRecorder>()!;

        host.Pointer.MoveTo(270, 480); // screen centre
        host.Pointer.Press();
        host.Step();
        host.Step(); // still held: not a new press
        Assert.Equal(1, front.Presses);
        Assert.Equal(0, back.Presses);

        // The step after the release lets the pointer be seen as up; what follows then counts as a
        // second press.
        host.Pointer.Release();
        host.Step();
        host.Pointer.MoveTo(20, 480); // left edge: misses the small box, hits the wide one behind
        host.Pointer.Press();
        host.Step();
        Assert.Equal(1, front.Presses);
        Assert.Equal(1, back.Presses);
    }

    [Fact]
    public void Press_on_empty_space_or_disabled_collider_reaches_nobody()
    {
        var host = HostWithCamera();
        var target = Target(host, "target", "grid", Vector3.Zero, new SphereCollider());
        target.GetComponent<Collider>()!.Enabled = false;
        // The same screen centre that reaches the front box in the test above, so only the
        // disabled collider keeps the press from arriving.
        host.Pointer.MoveTo(270, 480);
        host.Pointer.Press();
        host.Step();
        Assert.Equal(0, target.GetComponent<ContactRecorder>()!.Presses);
    }
}

public class TiltedCameraPressTests
{
    [Fact]
    public void Press_on_a_board_cell_seen_by_a_tilted_camera_reaches_the_fighter_holding_the_rigid_body()
    {
        var host = new HeadlessHost();
        var camGo = host.World.CreateObject("camera");
        camGo.Tag = "MainCamera";
        // As far up as it is back, so the camera looks down on the origin at 45 degrees.
        camGo.Transform.Position = new Vector3(0, 12, -12);
        camGo.Transform.LookAt(Vector3.Zero);
        var cam = camGo.AddComponent<Camera>();

        var cells = new List<ContactRecorder>();
        for (int i = 0; i < 3; i++)
        {
            var cell = host.World.CreateObject("cell" + i);
            cell.Transform.Position = new Vector3(i * 2f - 2f, 0, 0);
            cell.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.1f, 1.8f) });
            cells.Add(cell.AddComponent<ContactRecorder>());
        }
        var fighter = host.World.CreateObject("fighter");
        fighter.Transform.Position = new Vector3(0, 0, 4);
        // The rigid body is on the parent and the collider on its child, so a press on the child
        // has two objects to reach.
        fighter.AddComponent(new Rigidbody { IsKinematic = true });
        var onFighter = fighter.AddComponent<ContactRecorder>();
        var pick = host.World.CreateObject("pick", fighter.Transform);
        pick.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var onPick = pick.AddComponent<ContactRecorder>();
        pick.AddComponent(new BoxCollider());

        // Projects the point with the same camera the press goes back through, so both directions
        // have to agree. It ends with a release and a step, which makes each call a new press.
        void PressAt(Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            host.Pointer.MoveTo(s.X, s.Y);
            host.Pointer.Press();
            host.Step();
            host.Pointer.Release();
            host.Step();
        }

        // Cell 2 is centred at x = 2 * 2 - 2 = 2, and y = 0.05 is its top face.
        PressAt(new Vector3(2, 0.05f, 0.5f));
        Assert.Equal(new[] { 0, 0, 1 }, cells.Select(c => c.Presses));

        // The centre of the pick box: the fighter's (0, 0, 4) plus the local height of 0.5.
        PressAt(new Vector3(0, 0.5f, 4));
        Assert.Equal(1, onPick.Presses);
        Assert.Equal(1, onFighter.Presses);
        Assert.Equal(new[] { 0, 0, 1 }, cells.Select(c => c.Presses));
    }
}
