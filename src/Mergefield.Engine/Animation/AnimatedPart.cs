using System.Numerics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Animation;

/// <summary>
/// A named part an animator moves. It keeps the rest pose and what it wrote last; when a script or a tween has
/// set the part since, that value becomes the new rest, so the animation plays on top of it instead of undoing it.
/// </summary>
internal sealed class AnimatedPart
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
    private Vector3 _writtenPosition, _writtenScale;
    private Quaternion _writtenRotation;

    /// <summary>The part's pose now is its rest; for a part made ahead, when it is first moved.</summary>
    public void TakeRest()
    {
        RestPosition = Transform.LocalPosition;
        RestRotation = Transform.LocalRotation;
        RestScale = Transform.LocalScale;
        Reset();
    }

    public void Reset()
    {
        Position = Vector3.Zero;
        Rotation = Quaternion.Identity;
        Scale = Vector3.One;
        Touched = false;
    }

    public void Apply()
    {
        var t = Transform;
        if (!t.IsAlive) return;
        if (_written)
        {
            if (t.LocalPosition != _writtenPosition) RestPosition = t.LocalPosition;
            if (t.LocalRotation != _writtenRotation) RestRotation = t.LocalRotation;
            if (t.LocalScale != _writtenScale) RestScale = t.LocalScale;
        }
        else if (!Touched)
        {
            return;
        }
        _writtenPosition = RestPosition + Position;
        _writtenRotation = Quaternion.Normalize(RestRotation * Rotation);
        _writtenScale = RestScale * Scale;
        t.LocalPosition = _writtenPosition;
        t.LocalRotation = _writtenRotation;
        t.LocalScale = _writtenScale;
        _written = true;
    }
}
