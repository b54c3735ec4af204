using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Scenes;

/// <summary>
/// Decides when lifecycle callbacks run. The rules, in one place:
/// - Awake runs once, when a component's object is first active in the hierarchy.
/// - OnEnable / OnDisable follow "enabled and active in the hierarchy"; deactivating an object stops its routines.
/// - Objects built inside a batch (a template or a scene builder) get Awake and OnEnable only after the whole tree exists.
/// - Start runs once, at the start of the update phase of the first frame after the behaviour became active.
/// - Structural changes wait for the end of the frame: destroyed objects are removed, with OnDisable and OnDestroy, after LateUpdate.
/// </summary>
public sealed class Lifecycle
{
    private readonly World _world;
    // Registration order is call order. Each frame loop walks only the behaviours it can call: those awake but not
    // started yet (kept in registration order), those that override Update, those that override LateUpdate.
    // Removed ones are pruned before the next loop.
    private readonly List<Behaviour> _toStart = new();
    private long _nextSerial;
    private int _startCursor = -1;
    private readonly List<Behaviour> _updaters = new();
    // Beside each updater, why the loop may pass it by without reading it: resting (its Update has nothing to do)
    // or asleep (started, then found disabled or inactive; any change that could wake it clears the mark).
    // Hosting/EngineRules.md, rule 8.
    private readonly List<UpdaterSkip> _updaterSkips = new();

    [Flags]
    private enum UpdaterSkip : byte
    {
        None = 0,
        Resting = 1,
        Asleep = 2,
    }
    private readonly List<Behaviour> _lateUpdaters = new();
    // Beside each late updater, as for the Update loop: resting (an animator holding a still pose) or asleep, started
    // and then found disabled or inactive (a battle parks fallen fighters, their bars and pooled arrows here).
    private readonly List<UpdaterSkip> _lateSkips = new();
    private int _behaviourCount;
    private bool _pruneRemoved;
    private readonly List<Component> _pendingAwake = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private int _walkDepth;
    private readonly List<Transform> _walk = new();
    private int _batchDepth;

    internal Lifecycle(World world) => _world = world;

    /// <summary>Number of behaviours currently registered for updates.</summary>
    public int BehaviourCount => _behaviourCount;

    public BatchScope Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    public readonly struct BatchScope : IDisposable
    {
        private readonly Lifecycle _owner;
        internal BatchScope(Lifecycle owner) => _owner = owner;
        public void Dispose() => _owner.EndBatch();
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Components added by callbacks below join the list and are handled in the same pass.
        for (int i = 0; i < _pendingAwake.Count; i++) Activate(_pendingAwake[i]);
        _pendingAwake.Clear();
    }

    internal void ObjectCreated(GameObject go)
    {
        var p = go.Transform.Parent;
        go.ActiveInHierarchyCache = go.ActiveSelf && (p is null || p.GameObject.ActiveInHierarchy);
    }

    internal void ComponentAdded(Component c)
    {
        c.NoteChanged();
        if (c is Behaviour b) Register(b);
        c.OnAttachedToWorld();
        if (_batchDepth > 0) _pendingAwake.Add(c);
        else Activate(c);
    }

    private void Register(Behaviour b)
    {
        _behaviourCount++;
        b.RegistrationSerial = _nextSerial++;
        var hooks = b.Hooks = BehaviourHooks.Of(b);
        b.GameObject.BehaviourHooks |= hooks;
        b.GameObject.ComponentsChanged();
        Join<UpdateLoop>(_updaters, _updaterSkips, b, (hooks & BehaviourHooks.Hook.Update) != 0);
        Join<LateUpdateLoop>(_lateUpdaters, _lateSkips, b, (hooks & BehaviourHooks.Hook.LateUpdate) != 0);
    }

    private void PruneRemoved()
    {
        if (!_pruneRemoved) return;
        _pruneRemoved = false;
        _toStart.RemoveAll(static b => b.Destroyed);
        Prune<UpdateLoop>(_updaters, _updaterSkips);
        Prune<LateUpdateLoop>(_lateUpdaters, _lateSkips);
    }

    private void Activate(Component c)
    {
        if (c is not Behaviour b || b.Destroyed || !b.GameObject.ActiveInHierarchy) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            QueueStart(b);
            Invoke(b, static x => x.Awake());
        }
        if (b.IsActiveAndEnabled && !b.EnabledNotified)
        {
            b.EnabledNotified = true;
            Invoke(b, static x => x.OnEnable());
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        b.NoteChanged();
        Wake(b);
        if (_batchDepth > 0) return;
        if (b.IsActiveAndEnabled) Activate(b);
        else if (b.EnabledNotified)
        {
            b.EnabledNotified = false;
            Invoke(b, static x => x.OnDisable());
        }
    }

    internal void RefreshActive(GameObject root)
    {
        // An OnEnable/OnDisable may activate other objects while this walk runs: a nested walk gets its own list,
        // so the outer one still reaches every child.
        var walk = _walkDepth == 0 ? _walk : new List<Transform>();
        _walkDepth++;
        try
        {
            Walk(root, walk);
        }
        finally
        {
            _walkDepth--;
            walk.Clear();
        }
    }

    private void Walk(GameObject root, List<Transform> walk)
    {
        walk.Clear();
        walk.Add(root.Transform);
        for (int i = 0; i < walk.Count; i++)
        {
            var t = walk[i];
            var go = t.GameObject;
            var p = t.Parent;
            bool now = go.ActiveSelf && (p is null || p.GameObject.ActiveInHierarchy);
            if (now == go.ActiveInHierarchyCache && i > 0) continue;
            bool changed = now != go.ActiveInHierarchyCache;
            go.ActiveInHierarchyCache = now;
            if (changed) NotifyActiveChange(go, now);
            for (int c = 0; c < t.ChildCount; c++) walk.Add(t.GetChild(c));
        }
    }

    private void NotifyActiveChange(GameObject go, bool active)
    {
        go.Transform.ActivationChanged();
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.Destroyed) continue;
            if (active)
            {
                Wake(b);
                if (_batchDepth > 0) { if (!_pendingAwake.Contains(b)) _pendingAwake.Add(b); }
                else Activate(b);
            }
            else
            {
                _world.Routines.StopAll(b);
                if (b.EnabledNotified)
                {
                    b.EnabledNotified = false;
                    Invoke(b, static x => x.OnDisable());
                }
            }
        }
    }

    internal void Destroy(GameObject go)
    {
        if (go.PendingDestroy) return;
        go.PendingDestroy = true;
        _destroyObjects.Add(go);
    }

    internal void Destroy(Component c) => _destroyComponents.Add(c);

    /// <summary>An awoken behaviour waits for its Start in registration order, as if the loop walked every behaviour.</summary>
    private void QueueStart(Behaviour b)
    {
        var list = _toStart;
        int at = list.Count;
        if (at > 0 && list[at - 1].RegistrationSerial > b.RegistrationSerial)
        {
            int lo = 0, hi = at;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (list[mid].RegistrationSerial < b.RegistrationSerial) lo = mid + 1;
                else hi = mid;
            }
            at = lo;
        }
        list.Insert(at, b);
        // Woken behind the running Start loop: its turn in this frame's walk has passed.
        if (_startCursor >= 0 && at <= _startCursor) _startCursor++;
    }

    internal void RunStart()
    {
        PruneRemoved();
        // Behaviours that register during the loop wait for the next frame.
        long joinedBefore = _nextSerial;
        int started = 0;
        try
        {
            for (_startCursor = 0; _startCursor < _toStart.Count; _startCursor++)
            {
                var b = _toStart[_startCursor];
                if (b.RegistrationSerial >= joinedBefore) break;
                if (b.Started || !b.Awoken || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                started++;
                Invoke(b, static x => x.Start());
            }
        }
        finally
        {
            _startCursor = -1;
        }
        if (started > 0) _toStart.RemoveAll(static b => b.Started);
    }

    /// <summary>
    /// Marks a behaviour whose Update has nothing to do as resting, so the Update loop passes it by without reading
    /// it, or wakes it again. It keeps its place: woken during the loop, it runs this frame if its place is still ahead.
    /// </summary>
    internal void SetUpdateResting(Behaviour b, bool resting) =>
        Mark<UpdateLoop>(_updaters, _updaterSkips, b, UpdaterSkip.Resting, resting);

    /// <summary>The same mark for the LateUpdate loop: a behaviour whose LateUpdate would change nothing rests until woken.</summary>
    internal void SetLateUpdateResting(Behaviour b, bool resting) =>
        Mark<LateUpdateLoop>(_lateUpdaters, _lateSkips, b, UpdaterSkip.Resting, resting);

    /// <summary>The behaviour may have become enabled and active: the Update and LateUpdate loops read it again.</summary>
    private void Wake(Behaviour b)
    {
        Mark<UpdateLoop>(_updaters, _updaterSkips, b, UpdaterSkip.Asleep, false);
        Mark<LateUpdateLoop>(_lateUpdaters, _lateSkips, b, UpdaterSkip.Asleep, false);
    }

    internal void RunUpdate() => RunFrameCalls<UpdateLoop>(_updaters, _updaterSkips);

    internal void RunLateUpdate() => RunFrameCalls<LateUpdateLoop>(_lateUpdaters, _lateSkips);

    // The Update and the LateUpdate loop: how each calls a behaviour and where it keeps the behaviour's place. Struct
    // types, so each loop is compiled with its own direct call.
    private interface IFrameLoop
    {
        static abstract void Call(Behaviour b);
        static abstract ref int Place(Behaviour b);
    }

    private struct UpdateLoop : IFrameLoop
    {
        public static void Call(Behaviour b) => b.Update();
        public static ref int Place(Behaviour b) => ref b.UpdaterIndex;
    }

    private struct LateUpdateLoop : IFrameLoop
    {
        public static void Call(Behaviour b) => b.LateUpdate();
        public static ref int Place(Behaviour b) => ref b.LateUpdaterIndex;
    }

    private static void Join<TLoop>(List<Behaviour> list, List<UpdaterSkip> skips, Behaviour b, bool overrides)
        where TLoop : struct, IFrameLoop
    {
        TLoop.Place(b) = overrides ? list.Count : -1;
        if (!overrides) return;
        list.Add(b);
        skips.Add(UpdaterSkip.None);
    }

    private static void Mark<TLoop>(List<Behaviour> list, List<UpdaterSkip> skips, Behaviour b, UpdaterSkip mark, bool on)
        where TLoop : struct, IFrameLoop
    {
        int at = TLoop.Place(b);
        if (at < 0 || at >= list.Count || list[at] != b) return;
        skips[at] = on ? skips[at] | mark : skips[at] & ~mark;
    }

    private static void Prune<TLoop>(List<Behaviour> list, List<UpdaterSkip> skips) where TLoop : struct, IFrameLoop
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var b = list[read];
            if (b.Destroyed) continue;
            TLoop.Place(b) = write;
            list[write] = b;
            skips[write] = skips[read];
            write++;
        }
        list.RemoveRange(write, list.Count - write);
        skips.RemoveRange(write, skips.Count - write);
    }

    private void RunFrameCalls<TLoop>(List<Behaviour> list, List<UpdaterSkip> skips) where TLoop : struct, IFrameLoop
    {
        PruneRemoved();
        int count = list.Count;
        int from = 0;
        while (from < count)
        {
            // The guard sits outside the loop: a loop with a handler inside keeps its counters in memory.
            try
            {
                CallFrom<TLoop>(list, skips, from, count);
                return;
            }
            catch (Exception e) when (_world.Contains(e))
            {
                // logged by the guard; the loop goes on after the one that threw
                from = _calling + 1;
            }
        }
    }

    // The place of the behaviour being called, for the guard to resume after it.
    private int _calling;

    private void CallFrom<TLoop>(List<Behaviour> list, List<UpdaterSkip> skips, int from, int count) where TLoop : struct, IFrameLoop
    {
        for (int i = from; i < count; i++)
        {
            if (skips[i] != UpdaterSkip.None) continue;
            var b = list[i];
            if (!b.Started) continue;
            if (!b.IsActiveAndEnabled)
            {
                // Only an Enabled change or its object's activation can make it callable again, and both wake it.
                skips[i] |= UpdaterSkip.Asleep;
                continue;
            }
            // Called directly, not through Invoke's delegate: these loops run for every behaviour every frame.
            _calling = i;
            TLoop.Call(b);
        }
    }

    /// <summary>End of frame: removes everything destroyed during the frame, including what OnDestroy destroys.</summary>
    internal void FlushDestroyed()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            while (_destroyComponents.Count > 0)
            {
                var c = _destroyComponents[^1];
                _destroyComponents.RemoveAt(_destroyComponents.Count - 1);
                if (!c.Destroyed && c.GameObject.IsAlive) RemoveComponent(c, true);
            }
            while (_destroyObjects.Count > 0)
            {
                var go = _destroyObjects[^1];
                _destroyObjects.RemoveAt(_destroyObjects.Count - 1);
                RemoveNow(go);
            }
        }
    }

    /// <summary>Removes an object tree at once (scene unload and end-of-frame destruction).</summary>
    internal void RemoveNow(GameObject go)
    {
        if (go.Removed) return;
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) RemoveNow(t.GetChild(i).GameObject);
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is not Transform) RemoveComponent(comps[i], false);
        if (t.Parent is null) go.Scene.RemoveRoot(go);
        t.DetachForRemoval();
        t.Destroyed = true;
        go.Removed = true;
        go.ActiveInHierarchyCache = false;
    }

    private void RemoveComponent(Component c, bool removeEntry)
    {
        if (c.Destroyed) return;
        if (c is Behaviour b)
        {
            _world.Routines.StopAll(b);
            if (b.EnabledNotified)
            {
                b.EnabledNotified = false;
                Invoke(b, static x => x.OnDisable());
            }
            if (b.Awoken) Invoke(b, static x => x.OnDestroy());
            _behaviourCount--;
            _pruneRemoved = true;
        }
        c.Destroyed = true;
        c.NoteChanged();
        c.OnDetachedFromWorld();
        if (removeEntry) c.GameObject.RemoveComponentEntry(c);
    }

    private void Invoke(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e) when (_world.Contains(e))
        {
            // logged by the guard
        }
    }
}
