/*
 * Runs small worlds in a HeadlessHost and checks which contact callbacks reach the behaviours on
 * each object, then how layers, inherited overrides and late listeners affect them, and where the
 * closest point on a collider lies. A contact test places colliders, steps the host, changes
 * something between steps and compares a recorder's log with the expected sequence. Contacts are
 * worked out during a step, so a change shows up only once the next step has run, and the number
 * and place of the steps is part of each expectation.
 */
using System.Collections;
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Timing;

namespace Mergefield.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Recorder and collider share one object here, so the log holds what was addressed to that
    /// object itself. The collider keeps its default shape unless the caller changes it before the
    /// first step.
    /// </summary>
    private static (GameObject Go, T Collider, ContactRecorder Rec) Make<T>(HeadlessHost host, string name, Vector3 pos) where T : Collider, new()
    {
        var go = host.World.CreateObject(name);
        go.Transform.Position = pos;
        var c = go.AddComponent<T>();
        var rec = go.AddComponent<ContactRecorder>();
        return (go, c, rec);
    }

    [Fact]
    public void Solid_contact_enters_stays_and_exits_on_both_sides_with_a_contact_point()
    {
        var host = new HeadlessHost();
        var (_, sa, recA) = Make<SphereCollider>(host, "a", Vector3.Zero);
        var (b, sb, recB) = Make<SphereCollider>(host, "b", new Vector3(0.9f, 0, 0));
        sb.Radius = 0.5f;

        // The first step enters and the second stays; the move to x = 5 makes the third exit, and
        // the fourth must add nothing because the pair is gone.
        host.Step();
        host.Step();
        b.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        host.Step();

        Assert.Equal(new[] { "Enter:b", "Stay:b", "Exit:b" }, recA.Log);
        Assert.Equal(new[] { "Enter:a", "Stay:a", "Exit:a" }, recB.Log);
        // Radii 0.5 and 0.5, centres 0.9 apart: the point lies in the middle of the overlap.
        Assert.Equal(0.45f, recA.Points[0].X, 3);
        Assert.Equal(recA.Points[0], recB.Points[0]);
        // Each side is handed its own collider in OtherCollider: sa for a, sb for b.
        Assert.Same(sa, recA.OwnColliders[0]);
        Assert.Same(sb, recB.OwnColliders[0]);
    }

    [Fact]
    public void Trigger_reports_entry_and_exit_to_both_sides_and_no_collision()
    {
        var host = new HeadlessHost();
        var (_, zone, recZone) = Make<BoxCollider>(host, "zone", Vector3.Zero);
        zone.IsTrigger = true;
        zone.Size = new Vector3(4, 1, 4);
        var (enemy, _, recEnemy) = Make<CapsuleCollider>(host, "enemy", new Vector3(10, 0, 0));

        // At x = 10 the enemy is outside the zone's half width of 2, so this step logs nothing. At
        // (1, 0, 1) it is inside, and three steps there give a single entry, since the recorder
        // writes no trigger stays.
        host.Step();
        enemy.Transform.Position = new Vector3(1, 0, 1);
        host.StepFrames(3);
        enemy.Transform.Position = new Vector3(10, 0, 0);
        host.Step();

        Assert.Equal(new[] { "TriggerEnter:enemy", "TriggerExit:enemy" }, recZone.Log);
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerExit:zone" }, recEnemy.Log);
    }

    /// <summary>A zone live for 2 s of every 3 s cycle, as a trap runs it.</summary>
    private sealed class CyclingZone : Behaviour
    {
        private static readonly WaitForSeconds Live = new(2f);
        private static readonly WaitForSeconds Dead = new(1f);
        public Collider? Zone;

        protected internal override void Start()
        {
            Zone = GetComponent<Collider>();
            StartCoroutine(Cycle());
        }

        /// <summary>
        /// Switches on first and waits afterwards, so the live phases begin 0, 3, 6 and 9 s after
        /// the start.
        /// </summary>
        private IEnumerator Cycle()
        {
            while (true)
            {
                Zone!.Enabled = true;
                yield return Live;
                Zone.Enabled = false;
                yield return Dead;
            }
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void Resting_trigger_boxes_stay_in_touch_until_one_moves_the_least_bit_away(float yaw)
    {
        var host = new HeadlessHost();
        var (_, cell, recCell) = Make<BoxCollider>(host, "cell", Vector3.Zero);
        cell.IsTrigger = true;
        cell.Transform.Rotation = Mathematics.Mathx.Euler(0f, yaw, 0f);
        var (other, box, _) = Make<BoxCollider>(host, "other", Vector3.Zero);
        // Face to face along the cell's x: exactly touching.
        other.Transform.Rotation = cell.Transform.Rotation;
        // Both boxes are 1 wide, so the half widths 0.5 + 0.5 equal the centre distance of 1. With
        // a yaw of 30 the offset is turned as well, which brings rounding into the position, and
        // the contact must still hold for all five steps.
        other.Transform.Position = Vector3.Transform(new Vector3(1f, 0, 0), cell.Transform.Rotation);
        host.StepFrames(5);
        Assert.Equal(new[] { "TriggerEnter:other" }, recCell.Log);

        // A gap far below the box sizes still parts them, however long they rested together.
        var away = Vector3.Transform(new Vector3(1.001f, 0, 0), cell.Transform.Rotation);
        // The centres are now 1.001 apart, which leaves a gap of 0.001.
        other.Transform.Position = away;
        host.Step();
        Assert.Equal(new[] { "TriggerEnter:other", "TriggerExit:other" }, recCell.Log);
        host.StepFrames(3);
        // A width of 1.01 gives a half width of 0.505, and 0.5 + 0.505 = 1.005 is more than the
        // distance of 1.001. They meet again through a change of size alone, with no object moved.
        box.Size = new Vector3(1.01f, 1f, 1f);
        host.Step();
        Assert.Equal(new[] { "TriggerEnter:other", "TriggerExit:other", "TriggerEnter:other" }, recCell.Log);
    }

    [Fact]
    public void Enemy_standing_in_a_zone_reenabled_every_three_seconds_is_reported_once_per_cycle()
    {
        var host = new HeadlessHost();
        var (trap, zone, recTrap) = Make<BoxCollider>(host, "trap", Vector3.Zero);
        zone.IsTrigger = true;
        // Off before the first step, so the first entry can come only from the coroutine switching
        // the zone on.
        zone.Enabled = false;
        trap.AddComponent<CyclingZone>();
        var (_, _, recEnemy) = Make<SphereCollider>(host, "enemy", new Vector3(0.2f, 0, 0));

        // On at 0, 3, 6 and 9 s makes four entries; off at 2, 5 and 8 s makes three exits. The
        // fourth live phase would last until 11 s, past the end of the run, so it has no exit.
        host.StepSeconds(10f);

        Assert.Equal(4, recEnemy.Count("TriggerEnter:trap"));
        Assert.Equal(3, recEnemy.Count("TriggerExit:trap"));
        Assert.Equal(4, recTrap.Count("TriggerEnter:enemy"));
    }

    [Fact]
    public void Toggling_a_trigger_off_and_on_between_steps_still_reports_a_new_entry()
    {
        var host = new HeadlessHost();
        var (_, zone, _) = Make<SphereCollider>(host, "zone", Vector3.Zero);
        zone.IsTrigger = true;
        var (_, _, rec) = Make<SphereCollider>(host, "enemy", Vector3.Zero);
        host.Step();

        // Enabled is true again by the time the step runs, so comparing only the state at each
        // step would show no change. The one step that follows must still deliver the exit and
        // then the new entry.
        zone.Enabled = false;
        zone.Enabled = true;
        host.Step();

        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerExit:zone", "TriggerEnter:zone" }, rec.Log);
    }

    public static TheoryData<string> Endings() => new() { "disable collider", "deactivate object", "destroy object" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Ending_one_side_gives_the_other_an_exit(string how)
    {
        var host = new HeadlessHost();
        var (a, ca, recA) = Make<SphereCollider>(host, "a", Vector3.Zero);
        var (_, _, recB) = Make<SphereCollider>(host, "b", new Vector3(0.5f, 0, 0));
        host.Step();

        switch (how)
        {
            case "disable collider": ca.Enabled = false; break;
            case "deactivate object": a.SetActive(false); break;
            case "destroy object": GameObject.Destroy(a); break;
        }
        // Several steps, so that an ending that takes effect only at the end of a frame is also
        // complete before the checks.
        host.StepFrames(3);

        // Stays are left out because this test does not fix how many come before the end; only one
        // entry and one exit are required.
        Assert.Equal(new[] { "Enter:a", "Exit:a" }, recB.Log.Where(e => e != "Stay:a"));
        // Read from the unfiltered log, since the filter above would hide a stay delivered after
        // the exit.
        Assert.Equal("Exit:a", recB.Log[^1]);
        Assert.Equal(0, host.World.Physics.ContactCount);
        // A disabled collider's object still hears the end; an object that went away hears nothing more.
        if (how == "disable collider") Assert.Equal("Exit:b", recA.Log[^1]);
        else Assert.DoesNotContain("Exit:b", recA.Log);
    }

    [Fact]
    public void Reactivating_an_object_inside_a_trigger_enters_again()
    {
        var host = new HeadlessHost();
        var (_, zone, recZone) = Make<BoxCollider>(host, "zone", Vector3.Zero);
        zone.IsTrigger = true;
        var (enemy, _, _) = Make<SphereCollider>(host, "enemy", Vector3.Zero);
        host.Step();
        // A step follows each switch, so the exit and the new entry come from separate steps,
        // unlike a collider toggled twice between two steps.
        enemy.SetActive(false);
        host.Step();
        enemy.SetActive(true);
        host.Step();

        Assert.Equal(new[] { "TriggerEnter:enemy", "TriggerExit:enemy", "TriggerEnter:enemy" }, recZone.Log);
    }

    [Fact]
    public void Rigid_body_object_hears_contacts_of_its_child_colliders_and_own_colliders_never_pair()
    {
        var host = new HeadlessHost();
        var fighter = host.World.CreateObject("fighter");
        // The rigid body sits on the parent, which has no collider of its own, so whatever its
        // recorder hears must have come up from the children.
        fighter.AddComponent(new Rigidbody { IsKinematic = true });
        var rec = fighter.AddComponent<ContactRecorder>();
        var body = host.World.CreateObject("body", fighter.Transform);
        body.AddComponent<SphereCollider>();
        var pick = host.World.CreateObject("pick", fighter.Transform);
        pick.AddComponent<BoxCollider>();
        // The wall's near face is at 0.9 - 0.5 = 0.4, inside both the sphere and the box, which
        // reach to 0.5.
        var (_, _, recWall) = Make<BoxCollider>(host, "wall", new Vector3(0.9f, 0, 0));

        host.Step();

        // Both child colliders touch the wall; the fighter hears each; body and pick never touch each other.
        Assert.Equal(new[] { "Enter:wall", "Enter:wall" }, rec.Log);
        // Adds up the three possible names: the wall must hear two entries, but the test leaves
        // open which object they name.
        Assert.Equal(2, recWall.Count("Enter:fighter") + recWall.Count("Enter:body") + recWall.Count("Enter:pick"));
        // Body and pick overlap fully at the origin, so a third contact here would mean that
        // colliders under one rigid body were paired.
        Assert.Equal(2, host.World.Physics.ContactCount);
    }

    [Fact]
    public void Disabled_behaviour_hears_nothing()
    {
        var host = new HeadlessHost();
        var (_, _, recA) = Make<SphereCollider>(host, "a", Vector3.Zero);
        var (_, _, recB) = Make<SphereCollider>(host, "b", Vector3.Zero);
        // Only the behaviour is off, not the collider, so the contact still forms and b hears it.
        recA.Enabled = false;
        host.Step();
        Assert.Empty(recA.Log);
        Assert.Equal(new[] { "Enter:a" }, recB.Log);
    }
}

/// <summary>
/// Layer pairs, inherited overrides and the moment a listener is added all decide who hears a
/// contact, even where the shapes overlap.
/// </summary>
public class LayerAndPointTests
{
    [Fact]
    public void Ignored_layers_never_touch_but_stay_visible_to_ray_casts()
    {
        var host = new HeadlessHost();
        int grid = LayerMask.NameToLayer("grid"), ally = LayerMask.NameToLayer("ally");
        host.World.Physics.IgnoreLayerCollision(grid, ally);
        var cell = host.World.CreateObject("cell");
        cell.Layer = grid;
        cell.AddComponent(new BoxCollider());
        var fighter = host.World.CreateObject("fighter");
        fighter.Layer = ally;
        fighter.AddComponent(new SphereCollider());
        var rec = fighter.AddComponent<ContactRecorder>();
        host.Step();
        Assert.Empty(rec.Log);
        // Asked with the layers in the opposite order to the call that set them: the rule holds
        // both ways.
        Assert.True(host.World.Physics.GetIgnoreLayerCollision(ally, grid));
        // Cast straight down from y = 5. The mask holds only grid, so the fighter standing in the
        // same place cannot be what is hit.
        Assert.True(host.World.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 10f, LayerMask.GetMask("grid"), out _));

        // The two have overlapped at the origin all along, so lifting the rule must bring the
        // entry on the next step without any movement.
        host.World.Physics.IgnoreLayerCollision(grid, ally, false);
        host.Step();
        Assert.Equal(new[] { "Enter:cell" }, rec.Log);
    }

    [Fact]
    public void A_resting_object_put_on_an_ignored_layer_and_back_parts_and_meets_again_on_the_very_next_step()
    {
        var host = new HeadlessHost();
        int grid = LayerMask.NameToLayer("grid"), ally = LayerMask.NameToLayer("ally");
        host.World.Physics.IgnoreLayerCollision(grid, ally);
        var fighter = host.World.CreateObject("fighter");
        fighter.Layer = ally;
        fighter.AddComponent(new SphereCollider());
        var rec = fighter.AddComponent<ContactRecorder>();
        // Second along the sweep, whichever of the two the sweep starts from.
        var cell = host.World.CreateObject("cell");
        cell.Transform.Position = new Vector3(0.3f, 0f, 0f);
        cell.AddComponent(new BoxCollider());
        host.StepFrames(5); // nothing moves: the sweep keeps its order from here on

        // The cell rested on a layer that may touch ally. Only its layer changes now, so the exit
        // has to come from the filter being asked again for a pair that never moved.
        cell.Layer = grid;
        host.Step();
        host.StepFrames(3);
        // The three steps before this add nothing to the log. Five steps of contact, one exit and
        // this new entry make the seven entries expected below.
        cell.Layer = 0;
        host.Step();

        Assert.Equal(new[] { "Enter:cell", "Stay:cell", "Stay:cell", "Stay:cell", "Stay:cell", "Exit:cell", "Enter:cell" }, rec.Log);
    }

    /// <summary>
    /// Each row holds the shape, the point asked about and the expected answer. The capsule of
    /// height 3 and radius 0.5 has a core from y = -1 to 1, so (0, 5, 0) lands on its cap at 1 +
    /// 0.5 = 1.5, and (2, 0.5, 0) lands on its side at x = 0.5 without changing height. The box
    /// limits each axis on its own, which takes (3, 3, 0) to an edge at 0.5, 0.5.
    /// </summary>
    [Theory]
    [InlineData("sphere", 3f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData("sphere", 0.2f, 0f, 0f, 0.2f, 0f, 0f)] // inside: the point itself
    [InlineData("box", 3f, 3f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData("capsule", 0f, 5f, 0f, 0f, 1.5f, 0f)]
    [InlineData("capsule", 2f, 0.5f, 0f, 0.5f, 0.5f, 0f)]
    public void Closest_point_on_a_collider(string shape, float px, float py, float pz, float ex, float ey, float ez)
    {
        var host = new HeadlessHost();
        var go = host.World.CreateObject("shape");
        Collider c = shape switch
        {
            "sphere" => go.AddComponent(new SphereCollider { Radius = 1f }),
            "box" => go.AddComponent(new BoxCollider()),
            _ => go.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3f }),
        };
        // No step has run yet, so the answer must not depend on contacts having been worked out
        // first.
        var p = c.ClosestPoint(new Vector3(px, py, pz));
        Assert.Equal(ex, p.X, 4);
        Assert.Equal(ey, p.Y, 4);
        Assert.Equal(ez, p.Z, 4);
    }

    /// <summary>
    /// Overrides only the entry callback, so an exit cannot show up in Heard.
    /// </summary>
    private class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        protected internal override void OnTriggerEnter(Collider other) => Heard.Add("TriggerEnter:" + other.GameObject.Name);
    }

    // Overrides nothing itself: what it hears comes through its base type.
    private sealed class InheritedListener : Listener;

    [Fact]
    public void A_callback_overridden_in_a_base_type_is_still_heard()
    {
        var host = new HeadlessHost();
        var zone = host.World.CreateObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var listener = zone.AddComponent<InheritedListener>();
        var visitor = host.World.CreateObject("visitor");
        visitor.Transform.Position = new Vector3(0.2f, 0f, 0f);
        visitor.AddComponent<SphereCollider>();
        host.Step();
        Assert.Equal(new[] { "TriggerEnter:visitor" }, listener.Heard);
    }

    [Fact]
    public void A_listener_added_to_an_object_already_touching_hears_the_contact_from_the_next_step()
    {
        var host = new HeadlessHost();
        var zone = host.World.CreateObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var wall = host.World.CreateObject("wall");
        wall.Transform.Position = new Vector3(0.2f, 0f, 0f);
        wall.AddComponent<BoxCollider>();
        var visitor = host.World.CreateObject("visitor");
        visitor.Transform.Position = new Vector3(0.2f, 0f, 0f);
        visitor.AddComponent<SphereCollider>();
        // All three objects meet here while none has a listener, so these entries are heard by
        // nobody and are not repeated for listeners added later.
        host.Step();

        var zoneHears = zone.AddComponent<Listener>();
        var wallHears = wall.AddComponent<ContactRecorder>();
        host.Step();
        // Only the visitor leaves. Zone and wall go on touching, which adds nothing to the wall's
        // log, since the recorder writes no trigger stays.
        visitor.Transform.Position = new Vector3(9f, 0f, 0f);
        host.Step();

        Assert.Empty(zoneHears.Heard); // entered before it listened; it hears no exit
        Assert.Equal(new[] { "Stay:visitor", "Exit:visitor" }, wallHears.Log);
    }
}
