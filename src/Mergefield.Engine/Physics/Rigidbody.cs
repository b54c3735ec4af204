using System.Numerics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
}

/// <summary>
/// Marks an object that physics may push: solids touching it are separated by moving it. A kinematic body is
/// moved only by its scripts (and pushes others). Fighters move by script, so gravity is off unless asked for.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic;
    public bool UseGravity;
    public Vector3 Velocity;
    public RigidbodyConstraints Constraints;

    /// <summary>Set by physics when pushed, or by a script; the world position of the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    protected internal override void OnAttachedToWorld() => World.Physics.Register(this);
    protected internal override void OnDetachedFromWorld() => World.Physics.Unregister(this);

    internal bool Pushable => !IsKinematic && !Destroyed;

    internal Vector3 Constrain(Vector3 move)
    {
        if ((Constraints & RigidbodyConstraints.FreezePositionX) != 0) move.X = 0f;
        if ((Constraints & RigidbodyConstraints.FreezePositionY) != 0) move.Y = 0f;
        if ((Constraints & RigidbodyConstraints.FreezePositionZ) != 0) move.Z = 0f;
        return move;
    }
}
