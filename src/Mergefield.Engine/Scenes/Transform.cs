using System.Numerics;
using Mergefield.Engine.Mathematics;

namespace Mergefield.Engine.Scenes;

/// <summary>
/// Position, rotation and scale relative to the parent, and the ordered children.
/// World position, rotation and scale are derived from the parent chain when first read and kept until a local
/// value of this transform or of an ancestor changes, or the parent does; a kept value is the very result a fresh
/// walk would give, since it is computed by the same operations in the same order (Hosting/EngineRules.md, rule 1).
/// Every change is raised as a <see cref="Change"/> to the caches that watch it (<see cref="Watch"/>); the transform
/// knows none of them.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    [Flags]
    private enum Kept : byte
    {
        None = 0,
        Position = 1,
        Rotation = 2,
        Scale = 4,
    }

    // The world values read since the last change above them. When _stale is set, nothing is kept here nor anywhere
    // below, so a change stops walking down where it meets a stale transform.
    private Kept _kept;
    private bool _stale = true;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _lossyScale;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (SameBits(in _localPosition, in value)) return;
            _localPosition = value;
            Raise(Change.Position);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (SameBits(in _localRotation, in value)) return;
            _localRotation = value;
            Raise(Change.Rotation);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(in _localScale, in value)) return;
            _localScale = value;
            Raise(Change.Scale);
        }
    }

    /// <summary>
    /// Writes the local position, rotation and scale at once, as the three setters would one after another, but
    /// with one walk down when any of them changed: an animator writes every part this way every frame.
    /// </summary>
    internal void SetLocalPose(in Vector3 position, in Quaternion rotation, in Vector3 scale)
    {
        var changed = Change.None;
        if (!SameBits(in _localPosition, in position))
        {
            _localPosition = position;
            changed |= Change.Position;
        }
        if (!SameBits(in _localRotation, in rotation))
        {
            _localRotation = rotation;
            changed |= Change.Rotation;
        }
        if (!SameBits(in _localScale, in scale))
        {
            _localScale = scale;
            changed |= Change.Scale;
        }
        if (changed != Change.None) Raise(changed);
    }

    /// <summary>True when the local position, rotation and scale are these, bit for bit.</summary>
    internal bool HoldsLocalPose(in Vector3 position, in Quaternion rotation, in Vector3 scale) =>
        SameBits(in _localPosition, in position) && SameBits(in _localRotation, in rotation) && SameBits(in _localScale, in scale);

    // Animators, tweens and scripts write the same pose again every frame (a part at rest, a body lying still): the
    // kept world values stand for it. Bits, not ==, so -0 over +0 or a NaN still counts as a change.
    private static bool SameBits(in Vector3 a, in Vector3 b) => Mathx.SameBits(in a, in b);

    private static bool SameBits(in Quaternion a, in Quaternion b) => Mathx.SameBits(in a, in b);

    /// <summary>
    /// Moves on each time a change above or here reaches this transform's world values while someone watches them
    /// (see <see cref="WatchWorld"/>): a collider keeps its placed shape while the count stands.
    /// </summary>
    internal int WorldChanges { get; private set; }

    /// <summary>The change count now; the next change of a local value here or above, or of a parent, moves it on.</summary>
    internal int WatchWorld()
    {
        // A transform that is not stale is reached by every change above it.
        Keep(Kept.None);
        return WorldChanges;
    }

    /// <summary>
    /// Drops the world values kept here and below. Every change of a local value or of the parent comes through here:
    /// it is also what moves <see cref="WorldChanges"/> on.
    /// </summary>
    private void Forget()
    {
        if (_stale) return;
        _stale = true;
        WorldChanges++;
        _kept = Kept.None;
        for (int i = 0; i < _children.Count; i++) _children[i].Forget();
    }

    /// <summary>Notes a kept value; the ancestors stop being stale so that a change above reaches it.</summary>
    private void Keep(Kept what)
    {
        _kept |= what;
        for (var t = this; t is not null && t._stale; t = t._parent) t._stale = false;
    }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? GameObject.Scene.RootIndex(GameObject);

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (_parent is null) return _localPosition;
            if ((_kept & Kept.Position) == 0)
            {
                _position = _parent.TransformPoint(_localPosition);
                Keep(Kept.Position);
            }
            return _position;
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent is null) return _localRotation;
            if ((_kept & Kept.Rotation) == 0)
            {
                _rotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
                Keep(Kept.Rotation);
            }
            return _rotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(LocalRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    /// <summary>Scale in world space, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_parent is null) return _localScale;
            if ((_kept & Kept.Scale) == 0)
            {
                _lossyScale = _parent.LossyScale * _localScale;
                Keep(Kept.Scale);
            }
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return SafeDivide(p, _localScale);
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);

    /// <summary>World matrix (row-vector convention of System.Numerics: scale, then rotate, then translate).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
            return _parent is null ? m : m * _parent.LocalToWorldMatrix;
        }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;

        var oldParent = _parent;
        if (oldParent is not null) oldParent._children.Remove(this);
        else GameObject.Scene.RemoveRoot(GameObject);

        _parent = newParent;
        Raise(Change.Parent);
        oldParent?.Raise(Change.Children);
        if (newParent is not null)
        {
            newParent._children.Add(this);
            newParent.Raise(Change.Children);
            if (newParent.GameObject.Scene != GameObject.Scene) GameObject.World.Scenes.MoveTree(GameObject, newParent.GameObject.Scene);
        }
        else GameObject.Scene.AddRoot(GameObject);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            LocalScale = _parent is null ? scale : SafeDivide(scale, _parent.LossyScale);
        }
        GameObject.World.Lifecycle.RefreshActive(GameObject);
    }

    /// <summary>Moves this transform within its parent's children (drawing order for the interface). A root keeps its place.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.Raise(Change.Children);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        Position = pos;
        Rotation = rot;
    }

    public void LookAt(Vector3 worldTarget)
    {
        var d = worldTarget - Position;
        if (d.LengthSquared() < 1e-12f) return;
        d = Vector3.Normalize(d);
        float yaw = MathF.Atan2(d.X, d.Z);
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>The first direct or indirect child with the given name, depth first.</summary>
    public Transform? Find(string childName)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (_children[i].GameObject.Name == childName) return _children[i];
            var deeper = _children[i].Find(childName);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    internal void DetachForRemoval()
    {
        var oldParent = _parent;
        if (oldParent is not null) oldParent._children.Remove(this);
        _parent = null;
        Raise(Change.Parent);
        oldParent?.Raise(Change.Children);
    }

    /// <summary>The object turned active or inactive in the hierarchy: its watchers hear it, and its parent's hear of a child.</summary>
    internal void ActivationChanged()
    {
        Raise(Change.Activation);
        _parent?.Raise(Change.Children);
    }

    /// <summary>A component of this object was added, removed, enabled, disabled or changed a setting others lay out by.</summary>
    internal void ComponentsChanged() => Raise(Change.Components);

    // Who watches this transform, and the union of what they watch: most transforms have no one, and a change there
    // costs one test. The first watcher sits in fields of its own, so watching a transform makes nothing (an
    // animator finds a part in the middle of a fight); more go into a list.
    private IChangeWatcher? _watcher;
    private Change _watcherMask;
    private List<(IChangeWatcher Watcher, Change Mask)>? _moreWatchers;
    private Change _watched;

    /// <summary>
    /// Tells <paramref name="watcher"/> of the changes in <paramref name="mask"/> made to this transform from now on, until
    /// it stops watching; false when it already watches (its mask is widened then).
    /// </summary>
    internal bool Watch(IChangeWatcher watcher, Change mask)
    {
        _watched |= mask;
        if (ReferenceEquals(_watcher, watcher))
        {
            _watcherMask |= mask;
            return false;
        }
        if (WatchedInList(watcher, mask)) return false;
        if (_watcher is null)
        {
            _watcher = watcher;
            _watcherMask = mask;
        }
        else (_moreWatchers ??= new()).Add((watcher, mask));
        return true;
    }

    // Widens the mask of a watcher already in the list.
    private bool WatchedInList(IChangeWatcher watcher, Change mask)
    {
        if (_moreWatchers is null) return false;
        for (int i = 0; i < _moreWatchers.Count; i++)
        {
            if (!ReferenceEquals(_moreWatchers[i].Watcher, watcher)) continue;
            _moreWatchers[i] = (watcher, _moreWatchers[i].Mask | mask);
            return true;
        }
        return false;
    }

    internal void Unwatch(IChangeWatcher watcher)
    {
        if (ReferenceEquals(_watcher, watcher))
        {
            _watcher = null;
            _watcherMask = Change.None;
        }
        _watched = _watcherMask;
        if (_moreWatchers is null) return;
        for (int i = _moreWatchers.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_moreWatchers[i].Watcher, watcher)) _moreWatchers.RemoveAt(i);
            else _watched |= _moreWatchers[i].Mask;
        }
    }

    /// <summary>True when a watcher of type <typeparamref name="T"/> other than <paramref name="me"/> watches this transform.</summary>
    internal bool WatchedByAnother<T>(T me) where T : class, IChangeWatcher
    {
        if (_watcher is T && !ReferenceEquals(_watcher, me)) return true;
        if (_moreWatchers is null) return false;
        foreach (var w in _moreWatchers)
            if (w.Watcher is T && !ReferenceEquals(w.Watcher, me)) return true;
        return false;
    }

    /// <summary>
    /// The one way a change leaves this transform: the world values kept here and below go with a move or a new
    /// parent, then the watchers of this transform hear it, then a change of the tree's shape goes to the world's.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Raise(Change what)
    {
        if ((what & (Change.Moves | Change.Parent)) != 0) Forget();
        if ((_watched & what) != 0) Tell(what);
        if ((what & Change.Tree) != 0) GameObject.World.Watchers.Raise(this, what);
    }

    private void Tell(Change what)
    {
        if ((_watcherMask & what) != 0) _watcher!.Changed(this, what & _watcherMask);
        if (_moreWatchers is null) return;
        for (int i = 0; i < _moreWatchers.Count; i++)
        {
            var (watcher, mask) = _moreWatchers[i];
            if ((mask & what) != 0) watcher.Changed(this, what & mask);
        }
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
