using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Physics;

/// <summary>
/// Overlap tests, contacts, trigger entries, ray casts and presses on colliders.
/// The rules, in one place:
/// - Each step (after tweens) the live colliders are paired by overlap: enabled, on an active object, not destroyed.
/// - Solid pairs get OnCollisionEnter on the first step they touch, OnCollisionStay on each later one and
///   OnCollisionExit when they part. A pair with a trigger gets OnTriggerEnter and OnTriggerExit. Both sides hear it.
/// - Contacts are reported whether or not a rigid body is involved; two colliders of one object or one rigid body never
///   pair, nor do colliders on layers set to ignore each other.
/// - Disabling a collider, deactivating or destroying its object ends its pairs with an exit; toggling a collider
///   off and on again ends them too, so a trigger reports everything inside it as entering again.
/// - Receivers: every active behaviour on the collider's object and, when the rigid body sits on another object, on that one.
/// - Solids touching a non-kinematic rigid body are pushed apart along the least overlap; only such bodies move.
/// - Callbacks run after the whole step is computed, so a callback that changes colliders takes effect next step.
/// </summary>
public sealed partial class PhysicsWorld : IChangeWatcher
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private int _nextId;

    internal PhysicsWorld(World world)
    {
        _world = world;
        world.Watchers.Watch(this, Change.Parent | Change.Activation);
    }

    void IChangeWatcher.Changed(Transform where, Change what)
    {
        if ((what & Change.Parent) != 0) BodyTreeChanged();
        if ((what & Change.Activation) != 0 && where.GameObject.ActiveInHierarchyCache) ObjectActivated(where.GameObject);
    }

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Solids closer than this still count as touching, so a pair that was just pushed apart stays in contact.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    public System.Numerics.Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    private readonly int[] _ignoredLayers = new int[32];

    /// <summary>Colliders on these two layers never touch (ray casts still see both).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _ignoredLayers[layer1] |= 1 << layer2;
            _ignoredLayers[layer2] |= 1 << layer1;
        }
        else
        {
            _ignoredLayers[layer1] &= ~(1 << layer2);
            _ignoredLayers[layer2] &= ~(1 << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_ignoredLayers[layer1] & (1 << layer2)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    internal void Register(Collider c)
    {
        c.Id = ++_nextId;
        c.StepShapeStep = -1; // a copy of a live collider starts with no step of its own
        _colliders.Add(c);
        _lookAtAll = true;
    }

    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
        _lookAtAll = true;
    }

    // The colliders live at the last look at all of them, in the order of the full list, and whether the next step
    // must look at all again. A collider turns live only by being registered, enabled, or by its object becoming active
    // in the hierarchy; each of those calls MayHaveTurnedLive (activation through ObjectActivated). Turning off needs no call: each step tests these again.
    // Hosting/EngineRules.md, rule 9.
    private readonly List<Collider> _maybeLive = new();
    private bool _lookAtAll = true;

    /// <summary>A collider that was not live may be now: the next step looks at every registered one.</summary>
    internal void MayHaveTurnedLive() => _lookAtAll = true;

    /// <summary>An object became active in the hierarchy (each one of a subtree is told on its own).</summary>
    internal void ObjectActivated(GameObject go)
    {
        if (_lookAtAll) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider)
            {
                _lookAtAll = true;
                return;
            }
        }
    }

    /// <summary>
    /// Counts changes that may change which rigid body a collider belongs to: a parent changed anywhere, or a rigid body
    /// joined or left the world. A collider keeps the body it found until this moves on (EngineRules.md, rule 4).
    /// </summary>
    internal int BodyTreeVersion { get; private set; }

    private void BodyTreeChanged() => BodyTreeVersion++;

    internal void Step()
    {
        _step++;
        Integrate();
        Collect();
        FindPairs();
        EndStalePairs();
        ApplyPushes();
        Dispatch();
    }
}
