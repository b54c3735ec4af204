/*
 * Drives a headless host step by step and checks which lifecycle callbacks a behaviour receives
 * and when. Probe logs its callbacks in call order, Counter counts frame calls and can throw from
 * them, and Switcher, AwakeSpy and ShowsGrandchildOnEnable act from inside a callback, so changes
 * arrive while the engine is in the middle of a loop or a tree walk. Awake and OnEnable are
 * expected while objects are being created or activated, whereas Start, Update, LateUpdate and the
 * removal of destroyed objects need a host step. Each test builds its own host, so no state passes
 * between tests.
 */
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// One list takes every kind of callback, so a test can compare the order between kinds and not
    /// just how often each one ran.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_frame_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        var go = host.World.CreateObject("probe");
        var probe = go.AddComponent<Probe>();
        // No step has run yet: adding a component to an active object wakes and enables it inside
        // the AddComponent call.
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);

        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, probe.Calls);

        // Destroy only schedules the removal, so the object is still alive on the next line and
        // takes part in one more frame.
        GameObject.Destroy(go);
        Assert.True(go.IsAlive);
        host.Step();
        Assert.False(go.IsAlive);
        Assert.False(probe.IsAlive);
        // Skip(5) drops the calls already checked above. What remains shows a full last frame,
        // then OnDisable ahead of OnDestroy.
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, probe.Calls.Skip(5));
    }

    /// <summary>
    /// Counts before it throws, so a failed call is counted like any other and equal totals prove
    /// that nothing was skipped.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Updates, LateUpdates;
        public bool FailsUpdate, FailsLateUpdate;

        protected internal override void Update()
        {
            Updates++;
            if (FailsUpdate) throw new InvalidOperationException("boom");
        }

        protected internal override void LateUpdate()
        {
            LateUpdates++;
            if (FailsLateUpdate) throw new InvalidOperationException("boom");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_frame_call_is_logged_and_the_calls_after_it_still_run_every_frame(bool late)
    {
        var host = new HeadlessHost();
        // The exceptions must end up in the log here; one that left the step would end the test
        // before the counts are compared.
        host.World.RethrowExceptions = false;
        var names = new[] { "first", "failing", "second", "last" };
        var counters = names.Select(n => host.World.CreateObject(n).AddComponent<Counter>()).ToArray();
        // One failing counter has others behind it and the other is last in the loop, so a failure
        // is covered in the middle and at the end.
        foreach (var failing in new[] { counters[1], counters[3] })
        {
            failing.FailsUpdate = !late;
            failing.FailsLateUpdate = late;
        }
        host.StepFrames(3);
        // The one that failed is called again next frame; the ones behind it are not skipped, in either loop.
        Assert.Equal(new[] { 3, 3, 3, 3 }, counters.Select(c => c.Updates));
        Assert.Equal(new[] { 3, 3, 3, 3 }, counters.Select(c => c.LateUpdates));
        // Two failing counters over three frames give 2 * 3 = 6 logged lines, so a repeated
        // failure is logged each time.
        Assert.Equal(6, host.World.Log.Lines.Count(l => l.Contains("boom", StringComparison.Ordinal)));
    }

    /// <summary>
    /// How the probe is switched back on. The two ByAnUpdate ways do it from inside the Update
    /// loop, the others between steps.
    /// </summary>
    public enum SwitchWay { Enabled, OwnObject, Parent, EnabledInBatch, ParentInBatch, ByAnUpdateAhead, ByAnUpdateBehind }

    /// <summary>Switches the probe off and on again in one of the ways a game does.</summary>
    private sealed class Switcher : Behaviour
    {
        public Probe? Target;
        public bool TurnOn;
        protected internal override void Update()
        {
            // The request is used up by one Update, so the target is enabled once and later frames
            // leave it alone.
            if (TurnOn && Target is not null) Target.Enabled = true;
            TurnOn = false;
        }
    }

    [Theory]
    [InlineData(SwitchWay.Enabled)]
    [InlineData(SwitchWay.OwnObject)]
    [InlineData(SwitchWay.Parent)]
    [InlineData(SwitchWay.EnabledInBatch)]
    [InlineData(SwitchWay.ParentInBatch)]
    [InlineData(SwitchWay.ByAnUpdateAhead)]
    [InlineData(SwitchWay.ByAnUpdateBehind)]
    public void A_started_behaviour_switched_off_for_frames_updates_again_as_soon_as_it_is_switched_on(SwitchWay way)
    {
        var host = new HeadlessHost();
        var w = host.World;
        // Creation order matters: this switcher registers before the probe and the other one after
        // it, which puts them on either side of it in the Update loop.
        var ahead = w.CreateObject("ahead").AddComponent<Switcher>();
        var parent = w.CreateObject("parent");
        var probe = w.CreateObject("probe", parent.Transform).AddComponent<Probe>();
        var behind = w.CreateObject("behind").AddComponent<Switcher>();
        host.Step();
        int Updates() => probe.Calls.Count(c => c == "Update");
        Assert.Equal(1, Updates());

        // The ways that match neither flag, including both ByAnUpdate ones, switch the component
        // itself through Enabled.
        bool byParent = way is SwitchWay.Parent or SwitchWay.ParentInBatch;
        bool byObject = way == SwitchWay.OwnObject;
        if (byParent) parent.SetActive(false);
        else if (byObject) probe.GameObject.SetActive(false);
        else probe.Enabled = false;
        // Several frames pass so that the loop has really gone by the disabled probe before it is
        // switched on again.
        host.StepFrames(3);
        Assert.Equal(1, Updates());

        switch (way)
        {
            case SwitchWay.ByAnUpdateAhead:
                ahead.Target = probe;
                ahead.TurnOn = true;
                break;
            case SwitchWay.ByAnUpdateBehind:
                behind.Target = probe;
                behind.TurnOn = true;
                break;
            case SwitchWay.EnabledInBatch or SwitchWay.ParentInBatch:
                // The batch is disposed before the next step, so whatever it holds back must be
                // applied by then for the probe to update in that step.
                using (w.Lifecycle.Batch())
                {
                    if (byParent) parent.SetActive(true);
                    else probe.Enabled = true;
                }
                break;
            default:
                if (byParent) parent.SetActive(true);
                else if (byObject) probe.GameObject.SetActive(true);
                else probe.Enabled = true;
                break;
        }
        host.Step();
        // Switched on by a behaviour behind it, its turn in that frame has passed: it updates from the next one.
        Assert.Equal(way == SwitchWay.ByAnUpdateBehind ? 1 : 2, Updates());
        // From a count of 1, the usual ways give 2 and then 3; switching on from behind gives 1
        // and then 2, one frame late throughout.
        host.Step();
        Assert.Equal(way == SwitchWay.ByAnUpdateBehind ? 2 : 3, Updates());
    }

    [Fact]
    public void Template_components_wake_only_after_the_whole_tree_is_built()
    {
        var host = new HeadlessHost();
        Probe? child = null;
        bool childExistedAtAwake = false;
        var prefab = new Prefab("pair", w =>
        {
            var root = w.CreateObject("root");
            // The spy is added before the child exists. If it woke inside AddComponent, as it
            // would outside a template, child would still be null and the flag would stay false.
            root.AddComponent(new AwakeSpy(() => childExistedAtAwake = child is not null));
            child = w.CreateObject("child", root.Transform).AddComponent<Probe>();
            return root;
        });
        prefab.Instantiate(host.World, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.True(childExistedAtAwake);
        // Both callbacks have run once by the time Instantiate returns, with no step needed.
        Assert.Equal(new[] { "Awake", "OnEnable" }, child!.Calls);
    }

    private sealed class AwakeSpy(Action onAwake) : Behaviour
    {
        protected internal override void Awake() => onAwake();
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        var probe = host.World.CreateObject("child", parent.Transform).AddComponent<Probe>();
        parent.SetActive(false);
        Assert.False(probe.GameObject.ActiveInHierarchy);
        parent.SetActive(true);
        // Awake is not repeated on reactivation, and Start is missing because no step was run.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable" }, probe.Calls);
    }

    [Fact]
    public void Inactive_object_is_not_awoken_until_first_activated()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        parent.SetActive(false);
        var probe = host.World.CreateObject("child", parent.Transform).AddComponent<Probe>();
        // The object's own flag was never turned off; the inactive parent alone holds back Awake.
        Assert.Empty(probe.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);
    }

    private sealed class ShowsGrandchildOnEnable : Behaviour
    {
        public GameObject? target;
        protected internal override void OnEnable() => target?.SetActive(true);
    }

    [Fact]
    public void Activating_objects_from_OnEnable_still_activates_every_child_of_the_outer_object()
    {
        var host = new HeadlessHost();
        var root = host.World.CreateObject("root");
        var first = host.World.CreateObject("first", root.Transform);
        var second = host.World.CreateObject("second", root.Transform);
        var hidden = host.World.CreateObject("hidden", second.Transform);
        hidden.SetActive(false);
        root.SetActive(false);
        // Added while the root is inactive, so target is assigned before OnEnable first runs and
        // the null check there lets the call through.
        root.AddComponent<ShowsGrandchildOnEnable>().target = hidden;

        // The root's OnEnable activates hidden while this outer activation is still under way. The
        // nested call must not cut short the outer walk over first and second.
        root.SetActive(true);

        Assert.True(first.ActiveInHierarchy);
        Assert.True(second.ActiveInHierarchy);
        Assert.True(hidden.ActiveInHierarchy);
    }
}
