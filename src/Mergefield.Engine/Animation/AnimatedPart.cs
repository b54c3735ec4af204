using System.Numerics;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Animation;

/// <summary>
/// A named part an animator moves. It keeps the rest pose and what it wrote last; when a script or a tween has
/// set the part since, that value becomes the new rest, so the animation plays on top of it instead of undoing it.
/// A value in the animator's flat array of parts: one animator's parts lie side by side in memory, so writing a
/// pose walks one block instead of an object per part.
/// </summary>
internal struct AnimatedPart
{
    public AnimatedPart(Transform transform)
    {
        Transform = transform;
        TakeRest();
    }

    public readonly Transform Transform;
    public Vector3 RestPosition, RestScale;
    public Quaternion RestRotation;

    // This frame's blended offsets.
    public Vector3 Position, Scale;
    public Quaternion Rotation;
    public bool Touched;

    private bool _written;
    // The offsets the written pose was made from; false until a pose is written from the rest it has now.
    private bool _offsetsKept;
    private Vector3 _writtenPosition, _writtenScale;
    private Quaternion _writtenRotation;
    private Vector3 _keptPosition, _keptScale;
    private Quaternion _keptRotation;

    /// <summary>The part's pose now is its rest; for a part made ahead, when it is first moved.</summary>
    public void TakeRest()
    {
        RestPosition = Transform.LocalPosition;
        RestRotation = Transform.LocalRotation;
        RestScale = Transform.LocalScale;
        _offsetsKept = false;
        Reset();
    }

    public void Reset()
    {
        Position = Vector3.Zero;
        Rotation = Quaternion.Identity;
        Scale = Vector3.One;
        Touched = false;
    }

    /// <summary>Writes the pose; true when it wrote the transform.</summary>
    public bool Apply()
    {
        var t = Transform;
        // A transform is destroyed exactly when its object is removed: the object need not be read.
        if (t.Destroyed) return false;
        if (_written)
        {
            bool restMoved = false;
            if (t.LocalPosition != _writtenPosition)
            {
                RestPosition = t.LocalPosition;
                restMoved = true;
            }
            if (t.LocalRotation != _writtenRotation)
            {
                RestRotation = t.LocalRotation;
                restMoved = true;
            }
            if (t.LocalScale != _writtenScale)
            {
                RestScale = t.LocalScale;
                restMoved = true;
            }
            // Last frame's rest and offsets again make the very same pose, and the part still holds it to the bit
            // (Hosting/EngineRules.md, rule 7).
            if (!restMoved && _offsetsKept && SameOffsets() && t.HoldsLocalPose(in _writtenPosition, in _writtenRotation, in _writtenScale)) return false;
        }
        else if (!Touched)
        {
            return false;
        }
        _writtenPosition = RestPosition + Position;
        _writtenRotation = Quaternion.Normalize(RestRotation * Rotation);
        _writtenScale = RestScale * Scale;
        t.SetLocalPose(in _writtenPosition, in _writtenRotation, in _writtenScale);
        _written = true;
        _keptPosition = Position;
        _keptRotation = Rotation;
        _keptScale = Scale;
        _offsetsKept = true;
        return true;
    }

    private readonly bool SameOffsets() =>
        Mathx.SameBits(in Position, in _keptPosition) && Mathx.SameBits(in Rotation, in _keptRotation) && Mathx.SameBits(in Scale, in _keptScale);
}
