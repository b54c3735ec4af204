using System.Numerics;
using Mergefield.Engine.Mathematics;

namespace Mergefield.Engine.Scenes;

/// <summary>
/// Position, rotation and scale relative to the parent, and the ordered children.
/// World values are derived on demand from the parent chain, so they are never stale.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    public Vector3 localPosition { get; set; }
    public Quaternion localRotation { get; set; } = Quaternion.Identity;
    public Vector3 localScale { get; set; } = Vector3.One;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public IReadOnlyList<Transform> Children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject.Scene.RootIndex(gameObject);

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 position
    {
        get => _parent is null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent is null ? localRotation : Quaternion.Normalize(_parent.rotation * localRotation);
        set => localRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    public Vector3 eulerAngles
    {
        get => Mathx.ToEuler(rotation);
        set => rotation = Mathx.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => localRotation = Mathx.Euler(value);
    }

    /// <summary>Scale in world space, ignoring any skew from rotated parents.</summary>
    public Vector3 lossyScale => _parent is null ? localScale : _parent.lossyScale * localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return SafeDivide(p, localScale);
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);

    /// <summary>World matrix (row-vector convention of System.Numerics: scale, then rotate, then translate).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return _parent is null ? m : m * _parent.localToWorldMatrix;
        }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        Vector3 pos = position;
        Quaternion rot = rotation;
        Vector3 scale = lossyScale;

        if (_parent is not null) _parent._children.Remove(this);
        else gameObject.Scene.RemoveRoot(gameObject);

        _parent = newParent;
        if (newParent is not null)
        {
            newParent._children.Add(this);
            if (newParent.gameObject.Scene != gameObject.Scene) gameObject.World.Scenes.MoveTree(gameObject, newParent.gameObject.Scene);
        }
        else gameObject.Scene.AddRoot(gameObject);

        if (worldPositionStays)
        {
            position = pos;
            rotation = rot;
            localScale = _parent is null ? scale : SafeDivide(scale, _parent.lossyScale);
        }
        gameObject.World.Lifecycle.RefreshActive(gameObject);
    }

    /// <summary>Moves this transform within its parent's children (drawing order for the interface). A root keeps its place.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void LookAt(Vector3 worldTarget)
    {
        var d = worldTarget - position;
        if (d.LengthSquared() < 1e-12f) return;
        d = Vector3.Normalize(d);
        float yaw = MathF.Atan2(d.X, d.Z);
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>The first direct or indirect child with the given name, depth first.</summary>
    public Transform? Find(string childName)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (_children[i].gameObject.name == childName) return _children[i];
            var deeper = _children[i].Find(childName);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    internal void DetachForRemoval()
    {
        if (_parent is not null) _parent._children.Remove(this);
        _parent = null;
    }

    internal void ResetForClone()
    {
        _children.Clear();
        _parent = null;
    }

    internal void AddClonedChild(Transform child)
    {
        child._parent = this;
        _children.Add(child);
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
