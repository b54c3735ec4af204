using Mergefield.Engine.Effects;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Scenes;

/// <summary>Which behaviours a frame calls, and in what order: registration order, whatever a behaviour overrides.</summary>
public class FrameOrderTests
{
    private sealed class Log
    {
        public readonly List<string> Calls = new();
        public string[] Take()
        {
            var a = Calls.ToArray();
            Calls.Clear();
            return a;
        }
    }

    /// <summary>Overrides Start, Update and LateUpdate; its Start can show other objects or add a behaviour.</summary>
    private sealed class Full : Behaviour
    {
        public Log log = null!;
        public string id = "";
        public GameObject[] showOnStart = [];
        public Action<Full>? onUpdate;
        protected internal override void Start()
        {
            log.Calls.Add(id + ".Start");
            foreach (var go in showOnStart) go.SetActive(true);
        }
        protected internal override void Update()
        {
            log.Calls.Add(id + ".Update");
            onUpdate?.Invoke(this);
        }
        public Action<Full>? onLate;
        protected internal override void LateUpdate()
        {
            log.Calls.Add(id + ".Late");
            onLate?.Invoke(this);
        }
    }

    /// <summary>Overrides Start only: it must still start, and never be asked to update.</summary>
    private sealed class StartOnly : Behaviour
    {
        public Log log = null!;
        public string id = "";
        protected internal override void Start() => log.Calls.Add(id + ".Start");
    }

    private static Full Add(HeadlessHost host, Log log, string id, bool active = true)
    {
        var go = host.World.CreateObject(id);
        if (!active) go.SetActive(false);
        var b = go.AddComponent<Full>();
        b.log = log;
        b.id = id;
        return b;
    }

    [Fact]
    public void A_behaviour_woken_by_a_Start_starts_in_the_same_frame_only_when_it_registered_later()
    {
        var host = new HeadlessHost();
        var log = new Log();
        var early = Add(host, log, "early", active: false);
        var opener = Add(host, log, "opener");
        var late = Add(host, log, "late", active: false);
        opener.showOnStart = [early.GameObject, late.GameObject];

        host.Step();
        Assert.Equal(new[] { "opener.Start", "late.Start", "opener.Update", "late.Update", "opener.Late", "late.Late" }, log.Take());
        host.Step();
        Assert.Equal(new[] { "early.Start", "early.Update", "opener.Update", "late.Update", "early.Late", "opener.Late", "late.Late" }, log.Take());
    }

    [Fact]
    public void Behaviours_added_during_a_frame_or_destroyed_in_it_change_the_loops_from_the_next_frame()
    {
        var host = new HeadlessHost();
        var log = new Log();
        var first = Add(host, log, "first");
        var second = Add(host, log, "second");
        var quiet = host.World.CreateObject("quiet").AddComponent<StartOnly>();
        quiet.log = log;
        quiet.id = "quiet";
        host.Step();
        Assert.Equal(new[] { "first.Start", "second.Start", "quiet.Start", "first.Update", "second.Update", "first.Late", "second.Late" }, log.Take());

        // Added from an Update: not called in this frame's loops; destroyed: called to the end of the frame.
        first.onUpdate = self =>
        {
            self.onUpdate = null;
            Add(host, log, "added");
            GameObject.Destroy(second.GameObject);
        };
        host.Step();
        Assert.Equal(new[] { "first.Update", "second.Update", "first.Late", "second.Late" }, log.Take());
        host.Step();
        Assert.Equal(new[] { "added.Start", "first.Update", "added.Update", "first.Late", "added.Late" }, log.Take());
        Assert.Equal(3, host.World.Lifecycle.BehaviourCount);
    }

    [Fact]
    public void An_idle_burst_passed_by_the_Update_loop_wakes_in_its_registration_place()
    {
        var host = new HeadlessHost();
        var log = new Log();
        ParticleBurst Burst(string id) =>
            host.World.CreateObject(id).AddComponent(new ParticleBurst { Count = 1, Lifetime = 0.001f, Speed = 0f, Gravity = 0f });
        var before = Add(host, log, "before");
        var early = Burst("early");
        var player = Add(host, log, "player");
        var late = Burst("late");
        Add(host, log, "after");
        host.Step();
        log.Take();

        // Played from the middle of the loop: the burst behind it waits for the next frame, the one ahead runs now
        // and finishes, leaving the loop under the behaviour after it.
        player.onUpdate = self =>
        {
            self.onUpdate = null;
            early.Play();
            late.Play();
        };
        host.Step();
        Assert.Equal(new[] { "before.Update", "player.Update", "after.Update" }, log.Take().Where(c => c.EndsWith(".Update")));
        Assert.Equal(1, early.AliveCount);
        Assert.Equal(0, late.AliveCount);

        host.Step();
        Assert.Equal(new[] { "before.Update", "player.Update", "after.Update" }, log.Take().Where(c => c.EndsWith(".Update")));
        Assert.Equal(0, early.AliveCount);

        // With a behaviour ahead of it gone, the burst still wakes in its place.
        GameObject.Destroy(before.GameObject);
        host.StepFrames(2);
        early.Play();
        host.Step();
        Assert.Equal(0, early.AliveCount);
        Assert.Equal(new[] { "before.Update", "player.Update", "after.Update", "player.Update", "after.Update", "player.Update", "after.Update" },
            log.Take().Where(c => c.EndsWith(".Update")));
    }

    public static TheoryData<string, bool> LateWakes => new()
    {
        { "enabled", true }, { "enabled", false },
        { "enabled in a batch", true },
        { "shown", true }, { "shown", false },
        { "its parent shown", true }, { "its parent shown", false },
    };

    [Theory]
    [MemberData(nameof(LateWakes))]
    public void A_late_updater_passed_by_while_it_could_not_run_runs_again_in_its_place(string how, bool ahead)
    {
        var host = new HeadlessHost();
        var log = new Log();
        var holder = host.World.CreateObject("holder");
        Full? waker = null;
        if (ahead) waker = Add(host, log, "waker"); // the parked one comes after it in the loop
        var parked = Add(host, log, "parked");
        parked.Transform.SetParent(holder.Transform, false);
        waker ??= Add(host, log, "waker");
        host.Step();
        log.Take();

        switch (how)
        {
            case "enabled" or "enabled in a batch": parked.Enabled = false; break;
            case "shown": parked.GameObject.SetActive(false); break;
            case "its parent shown": holder.SetActive(false); break;
        }
        host.StepFrames(2);
        Assert.DoesNotContain("parked.Late", log.Take());

        waker.onLate = self =>
        {
            self.onLate = null;
            switch (how)
            {
                case "enabled": parked.Enabled = true; break;
                case "enabled in a batch":
                    using (host.World.Lifecycle.Batch()) parked.Enabled = true;
                    break;
                case "shown": parked.GameObject.SetActive(true); break;
                case "its parent shown": holder.SetActive(true); break;
            }
        };
        host.Step();
        // Woken from a behaviour before it in the loop, it runs in this very frame; from one after it, in the next.
        Assert.Equal(ahead ? new[] { "waker.Late", "parked.Late" } : new[] { "waker.Late" }, log.Take().Where(c => c.EndsWith(".Late")));
        host.Step();
        Assert.Equal(ahead ? new[] { "waker.Late", "parked.Late" } : new[] { "parked.Late", "waker.Late" }, log.Take().Where(c => c.EndsWith(".Late")));
    }

    [Fact]
    public void A_late_updater_that_had_not_started_is_passed_by_until_its_Start()
    {
        var host = new HeadlessHost();
        var log = new Log();
        var shown = Add(host, log, "shown", active: false);
        var starter = host.World.CreateObject("starter").AddComponent(new Full { log = log, id = "starter", showOnStart = [shown.GameObject] });
        host.Step();
        // Shown during the Start loop of its first frame, behind the behaviour that showed it: no Start, no LateUpdate yet.
        Assert.DoesNotContain("shown.Late", log.Take());

        host.Step();
        Assert.Equal(new[] { "shown.Start", "shown.Update", "starter.Update", "shown.Late", "starter.Late" }, log.Take());
        Assert.NotNull(starter);
    }
}
