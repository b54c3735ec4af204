using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Physics;

/// <summary>
/// Two triggers that stand still keep their pair from step to step without a new narrow phase (a held pair); anything
/// the pair depends on must still end or start it, on the very frame the change is met, and what moves among still
/// triggers must still meet each of them in turn.
/// </summary>
public class StillTriggerTests
{
    /// <summary>Two overlapping trigger boxes on one parent, each hearing the other; a sphere waits far off.</summary>
    private sealed class Rig
    {
        public readonly HeadlessHost Host = new();
        public readonly GameObject Root, Pad, Zone;
        public readonly BoxCollider PadBox, ZoneBox;
        public readonly ContactRecorder HeardByZone;

        public Rig(int padLayer = 0, int zoneLayer = 0)
        {
            Root = Host.World.CreateObject("root");
            Pad = Host.World.CreateObject("pad", Root.Transform);
            Pad.Layer = padLayer;
            PadBox = Pad.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
            Pad.AddComponent<ContactRecorder>();
            Zone = Host.World.CreateObject("zone", Root.Transform);
            Zone.Layer = zoneLayer;
            Zone.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
            ZoneBox = Zone.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
            HeardByZone = Zone.AddComponent<ContactRecorder>();
        }
    }

    // What the zone hears over the three frames after the change; "|" closes each frame.
    public static TheoryData<string, string> Changes() => new()
    {
        { "nothing", "| | |" },
        { "pad moved away", "TriggerExit:pad | | |" },
        { "zone moved away", "TriggerExit:pad | | |" }, // the later of the two in sweep order
        { "pad turned and moved to where only the bounds meet", "TriggerExit:pad | | |" },
        { "pad toggled off and on", "TriggerExit:pad TriggerEnter:pad | | |" },
        { "pad deactivated", "TriggerExit:pad | | |" },
        { "pad destroyed", "| TriggerExit:pad | |" }, // gone at the end of the frame
        { "layers set to ignore each other", "TriggerExit:pad | | |" },
        { "pad put on an ignored layer", "TriggerExit:pad | | |" },
        { "both made solid", "TriggerExit:pad Enter:pad | Stay:pad | Stay:pad |" },
        { "one rigid body given to both", "TriggerExit:pad | | |" },
        { "contact offset below the overlap", "TriggerExit:pad | | |" },
        { "a third trigger put inside", "TriggerEnter:third | | |" },
    };

    private static void Apply(Rig r, string change)
    {
        var physics = r.Host.World.Physics;
        switch (change)
        {
            case "nothing": break;
            case "pad moved away": r.Pad.Transform.LocalPosition = new Vector3(-10f, 0f, 0f); break;
            case "zone moved away": r.Zone.Transform.LocalPosition = new Vector3(10f, 0f, 0f); break;
            case "pad turned and moved to where only the bounds meet":
                // A diamond (the pad turned an eighth about z) off the zone's corner at (0.5, 1): the boxes around the
                // two still overlap, the shapes are more than a unit apart, so only the narrow phase parts them.
                r.Pad.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
                r.Pad.Transform.LocalPosition = new Vector3(-0.614f, 2.114f, 0f);
                break;
            case "pad toggled off and on": r.PadBox.Enabled = false; r.PadBox.Enabled = true; break;
            case "pad deactivated": r.Pad.SetActive(false); break;
            case "pad destroyed": GameObject.Destroy(r.Pad); break;
            case "layers set to ignore each other": physics.IgnoreLayerCollision(4, 5); break;
            case "pad put on an ignored layer": r.Pad.Layer = 6; break;
            case "both made solid": r.PadBox.IsTrigger = false; r.ZoneBox.IsTrigger = false; break;
            case "one rigid body given to both": r.Root.AddComponent<Rigidbody>(); break;
            // The boxes overlap by half a unit; the sweep widens one of each pair by the offset, so this parts them.
            case "contact offset below the overlap": physics.ContactOffset = -0.6f; break;
            case "a third trigger put inside":
                var third = r.Host.World.CreateObject("third");
                third.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
                third.AddComponent(new BoxCollider { Size = new Vector3(0.5f), IsTrigger = true });
                break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_pair_of_still_triggers_ends_or_starts_exactly_when_something_it_stands_on_changes(string change, string heard)
    {
        var r = change switch
        {
            "layers set to ignore each other" => new Rig(padLayer: 4, zoneLayer: 5),
            _ => new Rig(),
        };
        r.Host.World.Physics.IgnoreLayerCollision(0, 6);
        r.Host.StepFrames(5); // the pair is held from the second step on
        Assert.Equal(new[] { "TriggerEnter:pad" }, r.HeardByZone.Log);
        r.HeardByZone.Log.Clear();

        Apply(r, change);
        for (int frame = 0; frame < 3; frame++)
        {
            r.Host.Step();
            r.HeardByZone.Log.Add("|");
        }

        Assert.Equal(heard, string.Join(' ', r.HeardByZone.Log));
    }

    [Fact]
    public void A_sphere_rolling_across_a_row_of_still_triggers_enters_and_leaves_each_in_turn()
    {
        // Five overlapping trigger boxes along x (each 2 wide, 1.5 apart) and a sphere rolling through them.
        var host = new HeadlessHost();
        var heard = new ContactRecorder[5];
        for (int i = 0; i < heard.Length; i++)
        {
            var box = host.World.CreateObject("box" + i);
            box.Transform.LocalPosition = new Vector3(i * 1.5f, 0f, 0f);
            box.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
            heard[i] = box.AddComponent<ContactRecorder>();
        }
        var ball = host.World.CreateObject("ball");
        ball.AddComponent(new SphereCollider { Radius = 0.25f });
        ball.Transform.LocalPosition = new Vector3(-5f, 0f, 0f);
        host.StepFrames(5);
        foreach (var h in heard) h.Log.Clear();

        var inside = new bool[heard.Length];
        var expected = heard.Select(_ => new List<string>()).ToArray();
        for (int step = 0; step < 60; step++)
        {
            float x = -3f + step * 0.2f;
            ball.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            host.Step();
            for (int i = 0; i < heard.Length; i++)
            {
                bool now = MathF.Abs(x - i * 1.5f) <= 1.25f;
                if (now != inside[i]) expected[i].Add((now ? "TriggerEnter" : "TriggerExit") + ":ball");
                inside[i] = now;
                // Each frame closed with a mark, so an exit heard early or late shows.
                expected[i].Add("|");
                heard[i].Log.Add("|");
            }
        }

        for (int i = 0; i < heard.Length; i++) Assert.Equal(expected[i], heard[i].Log);
        Assert.All(expected, e => Assert.Equal(2, e.Count(entry => entry != "|")));
        Assert.Equal(4, host.World.Physics.ContactCount); // the row's own pairs, untouched by the ball's passing
    }
}
