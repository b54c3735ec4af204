using System.Numerics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Physics;

/// <summary>
/// Base of the collider shapes. A trigger reports entries and exits; a solid collider reports contacts and,
/// when a rigid body is involved, is kept from passing through other solids. Shapes are given in the
/// object's local space and follow its position, rotation and world scale.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    public bool IsTrigger;

    /// <summary>A disabled collider touches nothing; disabling ends its contacts, enabling again starts them anew.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Any toggle, even one undone within the same frame, ends the old pairs so a trigger re-reports entries.
            EnableGeneration++;
            if (value && Id != 0) World.Physics.MayHaveTurnedLive(); // Id is given on registering
        }
    }

    internal int Id;
    internal int EnableGeneration;

    // The shape as the last physics step placed it, its box, and that step.
    internal WorldShape StepShape;
    internal Aabb StepBox;
    internal int StepShapeStep = -1;

    // What the kept shape was placed from: a still collider is not placed again while these stand.
    private bool _shapeKept;
    private int _shapeWorldChanges;
    private int _shapeSettingsChanges;
    // Moved on by every write of a shape value of the collider's own (centre, size, radius, height, direction).
    private int _settingsChanges;

    private Rigidbody? _body;
    private int _bodyVersion = -1;

    /// <summary>The rigid body on this object or the nearest ancestor, or none.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            // Every physics step asks it for every live collider, and twice per contact: the walk is kept until a
            // parent or a rigid body changes somewhere in the world (Hosting/EngineRules.md, rule 4).
            int version = World.Physics.BodyTreeVersion;
            if (_bodyVersion == version) return _body;
            _body = FindBody();
            _bodyVersion = version;
            return _body;
        }
    }

    // GetComponentInParent<Rigidbody>, written out.
    private Rigidbody? FindBody()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody body && !body.Destroyed) return body;
        }
        return null;
    }

    /// <summary>The shape placed in the world as the transform stands now.</summary>
    public abstract WorldShape GetWorldShape();

    private protected Vector3 _center;

    /// <summary>The shape's middle in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => Set(ref _center, value);
    }

    /// <summary>Writes a value of the collider's own that <see cref="GetWorldShape"/> reads (the rest comes from the transform), and counts the write.</summary>
    private protected void Set<T>(ref T field, T value)
    {
        field = value;
        _settingsChanges++;
    }

    /// <summary>
    /// Places the shape for a physics step into <see cref="StepShape"/> and <see cref="StepBox"/>, and tells whether
    /// it stands bit for bit as in the step before. A shape is placed again only when the transform's world values
    /// (its own or an ancestor's) or the collider's settings changed since it was kept; otherwise the kept one is the
    /// very result placing it again would give (Hosting/EngineRules.md, rule 2).
    /// </summary>
    internal bool PlaceForStep(int step)
    {
        bool placedLastStep = StepShapeStep == step - 1;
        StepShapeStep = step;
        var t = Transform;
        if (_shapeKept && _shapeWorldChanges == t.WorldChanges && _shapeSettingsChanges == _settingsChanges) return placedLastStep;
        var shape = GetWorldShape();
        bool held = placedLastStep && WorldShape.SameBits(in StepShape, in shape);
        StepShape = shape;
        StepBox = shape.Bounds();
        _shapeSettingsChanges = _settingsChanges;
        _shapeWorldChanges = t.WatchWorld();
        _shapeKept = true;
        return held;
    }

    /// <summary>World-space bounding box of the shape.</summary>
    public Aabb Bounds => GetWorldShape().Bounds();

    /// <summary>True when the collider takes part in contacts, ray casts and presses.</summary>
    internal bool IsLive => _enabled && !Destroyed && GameObject.ActiveInHierarchy;

    /// <summary>The point of this collider nearest to a world point (for a trigger, a stand-in for a contact point).</summary>
    public Vector3 ClosestPoint(Vector3 position) => GetWorldShape().ClosestPoint(position);

    /// <summary>Distance along the ray to this collider's surface, or false when the ray misses it.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!IsLive) return false;
        var dir = ray.Direction;
        float len = dir.Length();
        if (len < 1e-12f) return false;
        dir /= len;
        if (!RayMath.Intersect(GetWorldShape(), ray.Origin, dir, out float t) || t > maxDistance) return false;
        hit = new RaycastHit(this, ray.Origin + dir * t, t);
        return true;
    }

    protected internal override void OnAttachedToWorld() => World.Physics.Register(this);
    protected internal override void OnDetachedFromWorld() => World.Physics.Unregister(this);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        Id = 0;
        EnableGeneration = 0;
        _shapeKept = false; // the copy has a transform of its own
        _body = null;
        _bodyVersion = -1;
    }
}
