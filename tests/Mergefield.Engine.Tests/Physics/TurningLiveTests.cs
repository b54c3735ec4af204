using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Physics;

/// <summary>
/// A step looks only at the colliders that were live at its last full look while nothing can have turned one live:
/// every way a collider turns live must be met on the very step it happens.
/// </summary>
public class TurningLiveTests
{
    /// <summary>A listening trigger zone at the origin, and a ball inside it that starts off in the way the case says.</summary>
    private sealed class Rig
    {
        public readonly HeadlessHost Host = new();
        public readonly ContactRecorder Zone;
        public readonly GameObject Holder, Ball;
        public readonly SphereCollider BallShape;

        public Rig()
        {
            var zone = Host.World.CreateObject("zone");
            zone.AddComponent(new BoxCollider { Size = new Vector3(4f), IsTrigger = true });
            Zone = zone.AddComponent<ContactRecorder>();
            Holder = Host.World.CreateObject("holder");
            Ball = Host.World.CreateObject("ball", Holder.Transform);
            BallShape = Ball.AddComponent(new SphereCollider { Radius = 0.5f });
        }
    }

    public static TheoryData<string> Ways() => new()
    {
        "collider enabled", "object activated", "parent activated", "moved under an active parent",
        "collider added", "copied", "copied while off, then activated",
    };

    private static void SwitchOff(Rig r, string way)
    {
        switch (way)
        {
            case "collider enabled": r.BallShape.Enabled = false; break;
            case "object activated": r.Ball.SetActive(false); break;
            case "parent activated": r.Holder.SetActive(false); break;
            case "moved under an active parent": r.Holder.SetActive(false); break;
            case "collider added": r.BallShape.Enabled = false; break; // the ball's own stays off
            case "copied": r.BallShape.Enabled = false; break;
            case "copied while off, then activated": r.Ball.SetActive(false); break;
            default: throw new ArgumentException(way);
        }
    }

    /// <summary>Makes a collider live; returns the name the zone hears enter.</summary>
    private static string TurnLive(Rig r, string way, ref GameObject? copy)
    {
        switch (way)
        {
            case "collider enabled": r.BallShape.Enabled = true; return "ball";
            case "object activated": r.Ball.SetActive(true); return "ball";
            case "parent activated": r.Holder.SetActive(true); return "ball";
            case "moved under an active parent": r.Ball.Transform.SetParent(null, true); return "ball";
            case "collider added":
                var other = r.Host.World.CreateObject("other");
                other.AddComponent(new SphereCollider { Radius = 0.5f });
                return "other";
            case "copied":
                var c = r.Host.World.Clone(r.Ball);
                c.Name = "copy";
                c.GetComponent<SphereCollider>()!.Enabled = true;
                return "copy";
            case "copied while off, then activated":
                if (copy is null)
                {
                    copy = r.Host.World.Clone(r.Ball);
                    copy.Name = "copy";
                    return "";
                }
                copy.SetActive(true);
                return "copy";
            default: throw new ArgumentException(way);
        }
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_collider_that_turns_live_is_met_on_the_step_it_does(string way)
    {
        var r = new Rig();
        SwitchOff(r, way);
        r.Host.StepFrames(3); // several steps with the ball off: the steps look at the live ones only
        GameObject? copy = null;
        string entering = TurnLive(r, way, ref copy);
        if (entering == "")
        {
            r.Host.StepFrames(3); // the copy, off, sits registered for a while before it is switched on
            Assert.Empty(r.Zone.Log);
            entering = TurnLive(r, way, ref copy);
        }
        Assert.Empty(r.Zone.Log);

        r.Host.Step();

        Assert.Equal(new[] { "TriggerEnter:" + entering }, r.Zone.Log);
    }
}
