using System.Numerics;
using System.Runtime.InteropServices;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Physics;

// Contact tracking: live colliders are swept along x, touching pairs are matched with last step's pairs.
public sealed partial class PhysicsWorld
{
    // Sized like the largest of the process, as the engine's pools are (EngineRules.md, "Pools"): a crowd that touches
    // more than any before grows them at once, a later world starts with the room.
    private static readonly HighWater s_pairs = new(), s_events = new(), s_pushes = new(), s_proxies = new();
    private readonly List<ContactPair> _pairs = HighWaterList.New<ContactPair>(s_pairs);
    private readonly Dictionary<PairKey, int> _pairIndex = new(s_pairs.Most);
    // The sweep meets touching pairs in much the same order every step: each pair notes the one touched after it, so
    // a lookup first tries the pair that followed the last one touched (and the table only when that guess misses).
    private int _lastTouched = -1;
    private int _firstTouched = -1;
    private readonly List<ContactEvent> _events = HighWaterList.New<ContactEvent>(s_events);
    private readonly List<Push> _pushes = HighWaterList.New<Push>(s_pushes);
    private readonly List<Rigidbody> _bodies = new();
    private Proxy[] _proxies = new Proxy[ProxiesAtFirst];
    // The sweep reads only keys and boxes, in sweep order and side by side; a proxy is read when its box overlaps.
    private Aabb[] _sortedBoxes = new Aabb[ProxiesAtFirst];
    // Each proxy's layer as a bit, in sweep order: most boxes that overlap are of layers set to ignore each other.
    private int[] _sortedLayerBits = new int[ProxiesAtFirst];
    private float[] _sortKeys = new float[ProxiesAtFirst];
    private int[] _order = new int[ProxiesAtFirst];
    private float[] _proxyKeys = new float[ProxiesAtFirst];
    // How the keys of the last sort compared, in sweep order: each to the next, equal or below (see SameComparisons).
    private bool[] _tiedWithNext = new bool[ProxiesAtFirst];
    private static int ProxiesAtFirst => Math.Max(64, s_proxies.Most);
    private int _sortedCount = -1;
    private int _proxyCount;
    private int _step;

    /// <summary>Number of pairs touching after the last step.</summary>
    public int ContactCount => _pairs.Count;

    internal void Register(Rigidbody body)
    {
        _bodies.Add(body);
        BodyTreeChanged();
    }

    internal void Unregister(Rigidbody body)
    {
        _bodies.Remove(body);
        BodyTreeChanged();
    }

    private void Integrate()
    {
        float dt = _world.Time.DeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.Pushable || !b.GameObject.ActiveInHierarchy) continue;
            if (b.UseGravity) b.Velocity += Gravity * dt;
            if (b.Velocity != Vector3.Zero) b.Position += b.Constrain(b.Velocity * dt);
        }
    }

    private void Collect()
    {
        // Most registered colliders sit switched off on inactive objects (pick boxes, pooled shots, props): they are
        // looked at only when something may have made one live again, otherwise only last full look's live ones are.
        bool all = _lookAtAll;
        _lookAtAll = false;
        if (all) _maybeLive.Clear();
        var colliders = all ? _colliders : _maybeLive;
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsLive) continue;
            if (all) _maybeLive.Add(c);
            if (n == _proxies.Length)
            {
                Array.Resize(ref _proxies, n * 2);
                Array.Resize(ref _sortedBoxes, n * 2);
                Array.Resize(ref _sortedLayerBits, n * 2);
                Array.Resize(ref _sortKeys, n * 2);
                Array.Resize(ref _order, n * 2);
                Array.Resize(ref _proxyKeys, n * 2);
                Array.Resize(ref _tiedWithNext, n * 2);
                s_proxies.Reach(n * 2);
            }
            ref var p = ref _proxies[n];
            p.Collider = c;
            p.Id = c.Id;
            p.Generation = c.EnableGeneration;
            p.Owner = c.GameObject;
            p.Layer = p.Owner.Layer;
            p.IsTrigger = c.IsTrigger;
            p.Body = c.AttachedRigidbody;
            p.ShapeHeld = c.PlaceForStep(_step);
            p.Shape = c.StepShape;
            p.Box = c.StepBox;
            _proxyKeys[n] = p.Box.Min.X;
            n++;
        }
        // Clear what is left of a longer list so destroyed colliders are not kept alive.
        for (int i = n; i < _proxyCount; i++) _proxies[i] = default;
        _proxyCount = n;
        if (!SameComparisons(n)) Sort(n);
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref _proxies[_order[i]];
            _sortedBoxes[i] = p.Box;
            _sortedLayerBits[i] = 1 << (p.Layer & 31);
        }
    }

    /// <summary>Sorts the proxies along x from their own order, and notes how neighbouring keys compared.</summary>
    private void Sort(int n)
    {
        _proxyKeys.AsSpan(0, n).CopyTo(_sortKeys);
        for (int i = 0; i < n; i++) _order[i] = i;
        Array.Sort(_sortKeys, _order, 0, n);
        _sortedCount = n;
        for (int i = 0; i < n; i++)
        {
            if (float.IsNaN(_sortKeys[i])) _sortedCount = -1;
            _tiedWithNext[i] = i + 1 < n && _sortKeys[i] == _sortKeys[i + 1];
        }
    }

    /// <summary>
    /// True when the keys compare among themselves exactly as at the last sort, each equal to or below the next in last
    /// step's order (no NaN): the sort compares keys and nothing else, so it would take the same steps and give the
    /// same order, equal keys included. The sorted keys are then written in that order (Hosting/EngineRules.md, rule 10).
    /// </summary>
    private bool SameComparisons(int n)
    {
        if (n != _sortedCount) return false;
        for (int i = 0; i < n; i++)
        {
            float k = _proxyKeys[_order[i]];
            if (i > 0)
            {
                float before = _sortKeys[i - 1];
                if (_tiedWithNext[i - 1] ? before != k : !(before < k)) return false;
            }
            _sortKeys[i] = k;
        }
        return true;
    }

    private void FindPairs()
    {
        _lastTouched = -1;
        float offset = ContactOffset;
        int n = _proxyCount;
        var keys = _sortKeys;
        var boxes = _sortedBoxes;
        var layerBits = _sortedLayerBits;
        for (int ii = 0; ii < n; ii++)
        {
            ref var a = ref _proxies[_order[ii]];
            float maxX = a.Box.Max.X + offset;
            var boxA = a.Box.Expanded(offset);
            int ignored = _ignoredLayers[a.Layer & 31];
            for (int jj = ii + 1; jj < n; jj++)
            {
                if (keys[jj] > maxX) break; // the key is b's Box.Min.X
                if ((ignored & layerBits[jj]) != 0) continue;
                if (!boxA.Overlaps(in boxes[jj])) continue;
                ref var b = ref _proxies[_order[jj]];
                if (a.Owner == b.Owner) continue;
                if (a.Body is not null && a.Body == b.Body) continue;
                bool trigger = a.IsTrigger || b.IsTrigger;
                if (trigger)
                {
                    // Trigger callbacks hear only the other collider: no contact point, no push.
                    int held = HeldPairIndex(in a, in b);
                    if (held >= 0) Touch(in a, in b, true, default, held);
                    else if (ShapeMath.TriggerTouches(a.Shape, b.Shape)) Touch(in a, in b, true, default);
                    continue;
                }
                var contact = ShapeMath.Collide(a.Shape, b.Shape);
                if (contact.Depth < -offset) continue;
                Touch(in a, in b, false, contact.Point);
                if (contact.Depth > 0f && (a.Body is { Pushable: true } || b.Body is { Pushable: true }))
                    HighWaterList.Add(_pushes, new Push(a.Body, b.Body, contact.Normal, contact.Depth), s_pushes);
            }
        }
    }

    /// <summary>The index of the pair with this key, or -1 when the two did not touch last step.</summary>
    private int PairIndex(PairKey key)
    {
        // Read in place: the list's indexer would copy the whole pair.
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        int guess = _lastTouched >= 0 ? pairs[_lastTouched].NextTouched : _firstTouched;
        if ((uint)guess < (uint)pairs.Length && pairs[guess].Key.Equals(key)) return guess;
        return _pairIndex.TryGetValue(key, out int index) ? index : -1;
    }

    /// <summary>Notes the pair touched now, after the one touched before it.</summary>
    private void Touched(int index)
    {
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        if (_lastTouched >= 0) pairs[_lastTouched].NextTouched = index;
        else _firstTouched = index;
        _lastTouched = index;
    }

    /// <summary>
    /// The index of a trigger pair that touched last step, met in the same order, with neither shape moved by a single
    /// bit since (the narrow phase would give the same answer again); -1 for any other pair (Hosting/EngineRules.md, rule 11).
    /// </summary>
    private int HeldPairIndex(in Proxy a, in Proxy b)
    {
        if (!a.ShapeHeld || !b.ShapeHeld) return -1;
        var key = new PairKey(a.Id, b.Id);
        int index = PairIndex(key);
        if (index < 0) return -1;
        ref readonly var p = ref CollectionsMarshal.AsSpan(_pairs)[index];
        return p.Trigger && p.LastStep == _step - 1 && p.SweptFirst == a.Id ? index : -1;
    }

    /// <summary>Notes that two colliders touch this step; <paramref name="known"/> is the pair's index when the caller has looked it up.</summary>
    private void Touch(in Proxy x, in Proxy y, bool trigger, Vector3 point, int known = -1)
    {
        // The proxies carry the ids and generations, so a touch reads no collider object.
        ref readonly var a = ref x.Id < y.Id ? ref x : ref y;
        ref readonly var b = ref x.Id < y.Id ? ref y : ref x;
        var key = new PairKey(a.Id, b.Id);
        if (known < 0) known = PairIndex(key);
        if (known >= 0)
        {
            Touched(known);
            ref var p = ref CollectionsMarshal.AsSpan(_pairs)[known];
            if (p.GenA == a.Generation && p.GenB == b.Generation && p.Trigger == trigger)
            {
                p.LastStep = _step;
                p.Point = point;
                p.SweptFirst = x.Id;
                if (!trigger) HighWaterList.Add(_events, new ContactEvent(ContactEventKind.CollisionStay, a.Collider, b.Collider, point), s_events);
                return;
            }
            // Toggled off and on (or turned trigger) since last step: the old pair ends and a new one begins.
            HighWaterList.Add(_events, new ContactEvent(p.Trigger ? ContactEventKind.TriggerExit : ContactEventKind.CollisionExit, a.Collider, b.Collider, p.Point), s_events);
            p = NewPair(key, in a, in b, trigger, point, x.Id);
        }
        else
        {
            _pairIndex.Add(key, _pairs.Count);
            HighWaterList.Add(_pairs, NewPair(key, in a, in b, trigger, point, x.Id), s_pairs);
            _pairIndex.EnsureCapacity(_pairs.Capacity); // as much room as the list
            Touched(_pairs.Count - 1);
        }
        HighWaterList.Add(_events, new ContactEvent(trigger ? ContactEventKind.TriggerEnter : ContactEventKind.CollisionEnter, a.Collider, b.Collider, point), s_events);
    }

    private ContactPair NewPair(PairKey key, in Proxy a, in Proxy b, bool trigger, Vector3 point, int sweptFirst) => new()
    {
        SweptFirst = sweptFirst,
        Key = key,
        A = a.Collider,
        B = b.Collider,
        GenA = a.Generation,
        GenB = b.Generation,
        Trigger = trigger,
        LastStep = _step,
        Point = point,
        NextTouched = -1,
    };

    private void EndStalePairs()
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            if (CollectionsMarshal.AsSpan(_pairs)[i].LastStep == _step) continue;
            var p = _pairs[i];
            HighWaterList.Add(_events, new ContactEvent(p.Trigger ? ContactEventKind.TriggerExit : ContactEventKind.CollisionExit, p.A, p.B, p.Point), s_events);
            _pairIndex.Remove(p.Key);
            int last = _pairs.Count - 1;
            if (i != last)
            {
                var moved = _pairs[last];
                _pairs[i] = moved;
                _pairIndex[moved.Key] = i;
            }
            _pairs.RemoveAt(last);
        }
    }

    private void ApplyPushes()
    {
        for (int i = 0; i < _pushes.Count; i++)
        {
            var push = _pushes[i];
            bool moveA = push.BodyA is { Pushable: true };
            bool moveB = push.BodyB is { Pushable: true };
            float share = moveA && moveB ? 0.5f : 1f;
            var n = push.Normal;
            if (moveA)
            {
                var body = push.BodyA!;
                body.Position -= body.Constrain(n * (push.Depth * share));
                float vn = Vector3.Dot(body.Velocity, n);
                if (vn > 0f) body.Velocity -= n * vn;
            }
            if (moveB)
            {
                var body = push.BodyB!;
                body.Position += body.Constrain(n * (push.Depth * share));
                float vn = Vector3.Dot(body.Velocity, n);
                if (vn < 0f) body.Velocity -= n * vn;
            }
        }
        _pushes.Clear();
    }

    private void Dispatch()
    {
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                Deliver(e.Kind, e.A, e.B, e.Point);
                Deliver(e.Kind, e.B, e.A, e.Point);
            }
        }
        finally
        {
            _events.Clear();
        }
    }

    /// <summary>
    /// Tells the behaviours of <paramref name="self"/>'s object (and its rigid body's object) about <paramref name="other"/>;
    /// what a callback may do meanwhile is Hosting/EngineRules.md, rule 12.
    /// </summary>
    private void Deliver(ContactEventKind kind, Collider self, Collider other, Vector3 point)
    {
        var go = self.GameObject;
        if (!go.IsAlive || !go.ActiveInHierarchy) return;
        DeliverTo(go, kind, self, other, point);
        var body = self.AttachedRigidbody;
        if (body is not null && body.GameObject != go) DeliverTo(body.GameObject, kind, self, other, point);
    }

    private static BehaviourHooks.Hook ListenerHook(ContactEventKind kind) => kind switch
    {
        ContactEventKind.CollisionEnter => BehaviourHooks.Hook.CollisionEnter,
        ContactEventKind.CollisionStay => BehaviourHooks.Hook.CollisionStay,
        ContactEventKind.CollisionExit => BehaviourHooks.Hook.CollisionExit,
        ContactEventKind.TriggerEnter => BehaviourHooks.Hook.TriggerEnter,
        _ => BehaviourHooks.Hook.TriggerExit,
    };

    private void DeliverTo(GameObject go, ContactEventKind kind, Collider self, Collider other, Vector3 point)
    {
        var listens = ListenerHook(kind);
        // Most objects with colliders have no behaviour that hears this kind: their components are not walked.
        if ((go.BehaviourHooks & listens) == 0) return;
        var comps = go.ComponentList;
        int count = comps.Count;
        var listeners = go.ContactListeners;
        if (listeners is null)
        {
            DeliverFrom(0, count, go, kind, self, other, point);
            return;
        }
        // Only the behaviours that hear some contact are visited, while the list stands as it was found; a callback
        // that changes it hands the rest of the walk to the plain one, from the next place on.
        int version = go.ComponentsVersion;
        foreach (int i in CollectionsMarshal.AsSpan(listeners))
        {
            if (comps[i] is not Behaviour b || (b.Hooks & listens) == 0 || !b.IsActiveAndEnabled) continue;
            Call(b, kind, self, other, point);
            if (go.ComponentsVersion != version)
            {
                DeliverFrom(i + 1, count, go, kind, self, other, point);
                return;
            }
        }
    }

    /// <summary>Tells every listening behaviour from place <paramref name="start"/> on, as the list stands at each turn.</summary>
    private void DeliverFrom(int start, int count, GameObject go, ContactEventKind kind, Collider self, Collider other, Vector3 point)
    {
        var listens = ListenerHook(kind);
        var comps = go.ComponentList;
        for (int i = start; i < count && i < comps.Count; i++)
        {
            // One that does not override the callback would run the empty base method: it is skipped.
            if (comps[i] is not Behaviour b || (b.Hooks & listens) == 0 || !b.IsActiveAndEnabled) continue;
            Call(b, kind, self, other, point);
        }
    }

    private void Call(Behaviour b, ContactEventKind kind, Collider self, Collider other, Vector3 point)
    {
        try
        {
            switch (kind)
            {
                case ContactEventKind.CollisionEnter: b.OnCollisionEnter(new Collision(other, self, point)); break;
                case ContactEventKind.CollisionStay: b.OnCollisionStay(new Collision(other, self, point)); break;
                case ContactEventKind.CollisionExit: b.OnCollisionExit(new Collision(other, self, point)); break;
                case ContactEventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                case ContactEventKind.TriggerExit: b.OnTriggerExit(other); break;
            }
        }
        catch (Exception ex) when (_world.Contains(ex))
        {
            // logged by the guard
        }
    }
}
