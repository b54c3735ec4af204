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
    public bool isKinematic;
    public bool useGravity;
    public Vector3 velocity;
    public RigidbodyConstraints constraints;

    /// <summary>Set by physics when pushed, or by a script; the world position of the body.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    protected internal override void OnAttachedToWorld() => World.Physics.Register(this);
    protected internal override void OnDetachedFromWorld() => World.Physics.Unregister(this);

    internal bool Pushable => !isKinematic && !Destroyed;

    internal Vector3 Constrain(Vector3 move)
    {
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) move.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) move.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) move.Z = 0f;
        return move;
    }
}
