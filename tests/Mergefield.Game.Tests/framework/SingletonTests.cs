/*
 * Covers how shared instances are found, created, kept and dropped, for a plain class, scene
 * behaviours and objects that outlive a scene load. Nested types give the generic bases something
 * concrete to hold, and two helpers register scenes and count live components. Because the
 * instances are static, the constructor attaches a new world before each test. Removal of a
 * surplus copy shows only after the host has stepped, as destruction waits for the end of the
 * frame.
 */
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Game.Framework;
using QuillSDK.Singleton;

namespace Mergefield.Game.Tests.Framework;

[Collection(Mergefield.Game.Tests.Support.GameCollection.Name)]
public class SingletonTests
{
    private readonly HeadlessHost _host = new();

    public SingletonTests() => GameWorld.Attach(_host.World);

    public sealed class Panel : SingletonBehivour<Panel> { }

    public sealed class Keeper : SingletonDontDestroy<Keeper> { }

    public sealed class Service : QSDK_Singleton<Service> { }

    public sealed class Remote : QSDK_PersistentSingleton<Remote>
    {
        public bool RanAfterBase;

        protected override void Awake()
        {
            base.Awake();
            // Reached even in a surplus copy: the base call marks the copy for removal but returns
            // normally, so code placed after it still runs.
            RanAfterBase = true;
        }
    }

    /// <summary>
    /// Both scenes share one builder, so loading the second makes a second copy of whatever the
    /// first one made.
    /// </summary>
    private void RegisterScenes(Action<World, Scene> build)
    {
        _host.World.Scenes.Register(0, "a", build);
        _host.World.Scenes.Register(1, "b", build);
    }

    private int ObjectsWith<T>() where T : class
    {
        var found = new List<T>();
        _host.World.Scenes.FindObjectsOfType(found, includeInactive: true);
        return found.Count;
    }

    [Fact]
    public void Plain_singleton_is_one_object_until_a_new_world()
    {
        var bus = EventManager.Instance;
        Assert.Same(bus, EventManager.Instance);

        // Attaching the same world again keeps the shared objects; only a different world drops
        // them.
        GameWorld.Attach(_host.World);
        Assert.Same(bus, EventManager.Instance);

        GameWorld.Attach(new HeadlessHost().World);
        Assert.NotSame(bus, EventManager.Instance);
    }

    [Fact]
    public void Behaviour_lookup_finds_none_and_creates_nothing()
    {
        Assert.Null(Panel.Instance);
        Assert.Equal(0, ObjectsWith<Panel>());
    }

    [Fact]
    public void Behaviour_lookup_keeps_the_found_one_and_a_later_copy_removes_itself()
    {
        var first = _host.World.CreateObject("p1").AddComponent<Panel>();
        var early = _host.World.CreateObject("p2").AddComponent<Panel>(); // before any lookup: stays
        Assert.Same(first, Panel.Instance);

        // The lookup above has fixed the first panel as the instance, so this one finds the place
        // taken when it is created and removes itself.
        var late = _host.World.CreateObject("p3").AddComponent<Panel>();
        Assert.True(late.IsAlive); // removal waits for the end of the frame
        _host.Step();
        Assert.False(late.IsAlive);
        Assert.True(early.IsAlive);

        GameObject.Destroy(first.GameObject);
        _host.Step();
        // Once the held panel is destroyed the lookup searches again, and finds the early copy
        // that was left alone.
        Assert.Same(early, Panel.Instance);
    }

    [Fact]
    public void Dont_destroy_keeps_the_first_across_scene_loads()
    {
        RegisterScenes((w, _) => w.CreateObject("keeper").AddComponent<Keeper>());
        _host.World.Scenes.LoadSceneNow(0);
        var first = Keeper.Instance;
        Assert.NotNull(first);

        // Unlike LoadSceneNow, this load is carried out by a later step, and the new scene's extra
        // keeper also needs a frame end to disappear.
        _host.World.Scenes.LoadScene(1);
        _host.Step();
        _host.Step();
        Assert.Same(first, Keeper.Instance);
        Assert.True(first!.IsAlive);
        Assert.Equal(1, ObjectsWith<Keeper>());
    }

    [Fact]
    public void Quill_lookup_creates_exactly_one_object_and_the_newest_wins()
    {
        var made = Service.Instance;
        Assert.Same(made, Service.Instance);
        Assert.Equal(1, ObjectsWith<Service>());

        // This kind works the other way round from the others: a new component takes over as the
        // instance, while the older one stays alive.
        var newer = _host.World.CreateObject("s2").AddComponent<Service>();
        Assert.Same(newer, Service.Instance);
        _host.Step();
        Assert.True(made.IsAlive);
    }

    [Fact]
    public void Persistent_quill_keeps_the_first_and_removes_a_copy_from_a_later_scene_at_frame_end()
    {
        RegisterScenes((w, _) => w.CreateObject("remote").AddComponent<Remote>());
        _host.World.Scenes.LoadSceneNow(0);
        var first = Remote.Instance;

        _host.World.Scenes.LoadScene(1);
        _host.Step();
        Assert.Same(first, Remote.Instance);
        Assert.True(first.IsAlive);
        Assert.Equal(1, ObjectsWith<Remote>());
        Assert.Equal(_host.World.Scenes.PersistentScene, first.GameObject.Scene);
    }

    [Fact]
    public void Persistent_quill_copy_runs_the_rest_of_its_creation_step_before_it_goes()
    {
        // With none in the world, the lookup creates an object whose creation step has already
        // finished by the time it returns.
        var first = Remote.Instance;
        Assert.True(first.RanAfterBase);
        var copy = _host.World.CreateObject("copy").AddComponent<Remote>();
        Assert.True(copy.RanAfterBase);
        Assert.True(copy.IsAlive);
        _host.Step();
        Assert.False(copy.IsAlive);
        Assert.Same(first, Remote.Instance);
    }

    [Fact]
    public void Persistent_quill_found_inside_a_scene_build_still_survives_the_next_load()
    {
        Remote? seen = null;
        RegisterScenes((w, _) =>
        {
            // The builder runs for both loads. Returning early on the second makes no new copy, so
            // the test shows that the first object itself survived.
            if (seen is not null) return;
            w.CreateObject("remote").AddComponent<Remote>();
            seen = Remote.Instance; // looked up before its creation step ran
        });
        _host.World.Scenes.LoadSceneNow(0);
        _host.World.Scenes.LoadScene(1);
        _host.Step();
        Assert.True(seen!.IsAlive);
        Assert.Same(seen, Remote.Instance);
    }

    [Fact]
    public void Reset_forgets_every_shared_instance()
    {
        var remote = Remote.Instance;
        var service = Service.Instance;
        _host.World.CreateObject("k").AddComponent<Keeper>();
        Assert.NotNull(Keeper.Instance);
        GameWorld.Restart();
        // This lookup only searches, so a forgotten instance reads as null instead of being
        // replaced.
        Assert.Null(Keeper.Instance);
        // The other two lookups create an object when none exists, and need an attached world for
        // that.
        GameWorld.Attach(new HeadlessHost().World);
        Assert.NotSame(remote, Remote.Instance);
        Assert.NotSame(service, Service.Instance);
    }

    [Fact]
    public void A_lookup_without_a_world_is_a_clear_set_up_fault()
    {
        // Undoes the attachment made in the constructor, so the lookup has nowhere to create its
        // object.
        GameWorld.Detach();
        var e = Assert.Throws<InvalidOperationException>(() => Service.Instance);
        Assert.Contains("GameWorld.Attach", e.Message);
    }
}
