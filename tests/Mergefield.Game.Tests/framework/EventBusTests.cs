/*
 * Covers registration, delivery and removal on the event bus. Methods reach EventManager either by
 * an explicit Listen with a MethodInfo or through marks that EventBehaviour and EventClass
 * listeners carry, and a push then invokes whatever is registered for its key. Small nested
 * listeners record what they receive, so each test compares those records after its pushes. The
 * bus is shared through a static Instance, so the constructor attaches a new host's world before
 * each test body runs. The last tests cover the marks on data and popup classes, which need no
 * push.
 */
using System.Reflection;
using Mergefield.Engine.Hosting;
using Mergefield.Game.Framework;

namespace Mergefield.Game.Tests.Framework;

[Collection(Mergefield.Game.Tests.Support.GameCollection.Name)]
public class EventBusTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit constructs the class anew for each test, and attaching a different world replaces the
    /// plain singletons, so registrations made by an earlier test cannot be called here.
    /// </summary>
    public EventBusTests() => GameWorld.Attach(_host.World);

    /// <summary>
    /// NonPublic lets private and protected methods be found too. A name with no match gives null
    /// despite the null-forgiving mark, so callers pass nameof to keep the name tied to a real
    /// method.
    /// </summary>
    private static MethodInfo Method<T>(string name) =>
        typeof(T).GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;

    /// <summary>
    /// Carries no marks and has no event base class, so it hears only what a test registers by
    /// Listen. Its methods differ in shape: one argument, no argument, and one that fails.
    /// </summary>
    public sealed class Counter
    {
        public readonly List<object?> Got = new();
        public void One(int v) => Got.Add(v);
        public void None() => Got.Add("none");
        public void Throws() => throw new InvalidOperationException("listener failed");
    }

    public class Loader : EventBehaviour
    {
        public readonly List<int> Loaded = new();

        /// <summary>
        /// Takes a single int, so a push of this key has to supply exactly one matching argument.
        /// </summary>
        [Event(EventKey.LoadScene)]
        public void LoadScene(int s) => Loaded.Add(s);
    }

    public class BaseListener : EventBehaviour
    {
        public readonly List<string> Calls = new();

        [Event(EventKey.Endgame)]
        protected void FromBase() => Calls.Add("base");

        /// <summary>
        /// Reflection on a derived type does not return private methods of its base, so this is
        /// registered for a BaseListener but not for a DerivedListener.
        /// </summary>
        [Event(EventKey.Endgame)]
        private void PrivateInBase() => Calls.Add("private");

        /// <summary>
        /// The mark stands only on this base method; the override below has none and is still
        /// called for LoadLevel.
        /// </summary>
        [Event(EventKey.LoadLevel)]
        protected virtual void Overridden() => Calls.Add("base override");
    }

    public sealed class DerivedListener : BaseListener
    {
        protected override void Overridden() => Calls.Add("derived override");

        /// <summary>
        /// Two marks on one method give two registrations, so it runs once for each of the two
        /// keys.
        /// </summary>
        [Event(EventKey.CheckpointEndgame)]
        [Event(EventKey.AssignPlayer)]
        public void TwoMarks() => Calls.Add("two");
    }

    public sealed class PlainListener : EventClass<PlainListener>
    {
        public int Count;

        [Event(EventKey.Endgame)]
        public void OnEnd() => Count++;

        /// <summary>
        /// Lets a test end the registration from outside; this listener is a plain object with no
        /// enabled state to switch off.
        /// </summary>
        public void Off() => UnregisterEvents();
    }

    [Event(EventKey.LoadLevel)]
    public class LevelData : EventData { }

    /// <summary>
    /// Its base class is marked but it is not itself, and constructing it throws: the class mark is
    /// not taken from a parent.
    /// </summary>
    public sealed class UnmarkedData : LevelData { }

    [Event(EventKey.Endgame)]
    public sealed class EndData : LevelData { }

    [ContDestroyOnload(true)]
    private sealed class KeptPopup { }

    [ContDestroyOnload]
    private sealed class PlainPopup { }

    [Fact]
    public void Push_without_registration_does_nothing()
    {
        EventManager.Instance.Push(EventKey.Endgame);
        EventManager.Instance.Push(EventKey.LoadScene, 1);
        // Pushing an unknown key must not leave an empty entry behind in the table.
        Assert.Empty(EventManager.Instance.dic);
    }

    [Fact]
    public void Same_method_twice_is_called_twice_until_one_remove()
    {
        var bus = EventManager.Instance;
        var c = new Counter();
        // Registrations form a list, not a set: after two equal Listens a single push of 7 is
        // recorded twice, and one Remove takes away one entry, so 8 is recorded once.
        bus.Listen(EventKey.LoadLevel, c, Method<Counter>(nameof(Counter.One)));
        bus.Listen(EventKey.LoadLevel, c, Method<Counter>(nameof(Counter.One)));
        bus.Push(EventKey.LoadLevel, 7);
        Assert.Equal(new object?[] { 7, 7 }, c.Got);

        bus.Remove(EventKey.LoadLevel, c, Method<Counter>(nameof(Counter.One)));
        bus.Push(EventKey.LoadLevel, 8);
        Assert.Equal(new object?[] { 7, 7, 8 }, c.Got);

        // The first call removes the last entry, the second meets an empty list and the third a
        // key that was never registered. Neither of the latter two may throw.
        bus.Remove(EventKey.LoadLevel, c, Method<Counter>(nameof(Counter.One)));
        bus.Remove(EventKey.LoadLevel, c, Method<Counter>(nameof(Counter.One)));
        bus.Remove(EventKey.Endgame, c, Method<Counter>(nameof(Counter.One)));
        bus.Push(EventKey.LoadLevel, 9);
        Assert.Equal(3, c.Got.Count);
        Assert.Empty(bus.dic[EventKey.LoadLevel][c]); // emptied, never dropped
    }

    [Fact]
    public void A_failing_call_ends_the_push_and_reaches_the_pusher()
    {
        var bus = EventManager.Instance;
        var first = new Counter();
        var second = new Counter();
        bus.Listen(EventKey.Endgame, first, Method<Counter>(nameof(Counter.One)));
        bus.Listen(EventKey.Endgame, second, Method<Counter>(nameof(Counter.None)));

        // Two arguments for a one-parameter method make reflection fail before the method body
        // starts. The exception leaves Push at once, so the second listener is not reached.
        Assert.Throws<TargetParameterCountException>(() => bus.Push(EventKey.Endgame, 1, 2));
        Assert.Empty(second.Got);

        var thrower = new Counter();
        bus.Listen(EventKey.AssignPlayer, thrower, Method<Counter>(nameof(Counter.Throws)));
        bus.Listen(EventKey.AssignPlayer, second, Method<Counter>(nameof(Counter.None)));
        // The listener's own exception type is expected here, not the TargetInvocationException in
        // which a reflective call wraps it by default.
        var e = Assert.Throws<InvalidOperationException>(() => bus.Push(EventKey.AssignPlayer));
        Assert.Equal("listener failed", e.Message);
        Assert.Empty(second.Got);
    }

    [Fact]
    public void Listeners_are_called_in_first_registration_order()
    {
        var bus = EventManager.Instance;
        var order = new List<string>();
        var a = new Counter();
        var b = new Counter();
        bus.Listen(EventKey.LoadLevel, b, Method<Counter>(nameof(Counter.None)));
        bus.Listen(EventKey.LoadLevel, a, Method<Counter>(nameof(Counter.None)));
        // Removing b's only method leaves its key in place with an empty list, so registering b
        // again fills the old slot and the order stays b, a instead of becoming a, b.
        bus.Remove(EventKey.LoadLevel, b, Method<Counter>(nameof(Counter.None)));
        bus.Listen(EventKey.LoadLevel, b, Method<Counter>(nameof(Counter.One)));
        Assert.Equal(new object[] { b, a }, bus.dic[EventKey.LoadLevel].Keys);
    }

    [Fact]
    public void A_behaviour_listens_only_while_enabled()
    {
        var loader = _host.World.CreateObject("loader").AddComponent<Loader>();
        EventManager.Instance.Push(EventKey.LoadScene, 1);
        Assert.Equal(new[] { 1 }, loader.Loaded);

        loader.Enabled = false;
        EventManager.Instance.Push(EventKey.LoadScene, 1);
        Assert.Equal(new[] { 1 }, loader.Loaded);

        loader.Enabled = true;
        EventManager.Instance.Push(EventKey.LoadScene, 2);
        Assert.Equal(new[] { 1, 2 }, loader.Loaded);

        // Deactivating the object silences the listener just as disabling the component does, so 3
        // is missed. Reactivating makes it listen again, which means the missing 4 can only come
        // from the destroy.
        loader.GameObject.SetActive(false);
        EventManager.Instance.Push(EventKey.LoadScene, 3);
        loader.GameObject.SetActive(true);
        Engine.Scenes.GameObject.Destroy(loader.GameObject);
        // Destruction takes effect at the end of the frame, so a step is needed before the next
        // push.
        _host.Step();
        EventManager.Instance.Push(EventKey.LoadScene, 4);
        Assert.Equal(new[] { 1, 2 }, loader.Loaded);
    }

    [Fact]
    public void The_scan_takes_inherited_and_overridden_marks_but_not_private_base_methods()
    {
        var d = _host.World.CreateObject("d").AddComponent<DerivedListener>();
        var bus = EventManager.Instance;
        bus.Push(EventKey.Endgame);
        bus.Push(EventKey.LoadLevel);
        bus.Push(EventKey.CheckpointEndgame);
        bus.Push(EventKey.AssignPlayer);
        // Endgame gives only "base", LoadLevel reaches the override, and the two keys on TwoMarks
        // give "two" twice.
        Assert.Equal(new[] { "base", "derived override", "two", "two" }, d.Calls);

        var b = _host.World.CreateObject("b").AddComponent<BaseListener>();
        // The earlier listener d is still registered and receives this push as well; only the
        // record of b is compared.
        bus.Push(EventKey.Endgame);
        Assert.Equal(new[] { "base", "private" }, b.Calls);
    }

    [Fact]
    public void A_plain_listener_registers_at_construction()
    {
        var p = new PlainListener();
        EventManager.Instance.Push(EventKey.Endgame);
        Assert.Equal(1, p.Count);
        p.Off();
        EventManager.Instance.Push(EventKey.Endgame);
        Assert.Equal(1, p.Count);
    }

    [Fact]
    public void Event_data_takes_the_key_of_its_own_class_mark()
    {
        Assert.Equal(EventKey.LoadLevel, new LevelData().message);
        Assert.Equal(EventKey.Endgame, new EndData().message);
        Assert.Throws<InvalidOperationException>(() => new UnmarkedData());
        // An event mark written without a key stands for AssignPlayer.
        Assert.Equal(EventKey.AssignPlayer, new EventAttribute().key);
    }

    [Fact]
    public void Popup_class_mark_carries_its_flag()
    {
        // Three cases stay distinct: a mark with true, a mark without an argument, which reads
        // false, and no mark, which gives null.
        Assert.True(typeof(KeptPopup).GetCustomAttribute<ContDestroyOnloadAttribute>()!.isTrue);
        Assert.False(typeof(PlainPopup).GetCustomAttribute<ContDestroyOnloadAttribute>()!.isTrue);
        Assert.Null(typeof(Counter).GetCustomAttribute<ContDestroyOnloadAttribute>());
    }
}
