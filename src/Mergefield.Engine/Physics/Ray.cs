using System.Numerics;

namespace Mergefield.Engine.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector3 Point, float Distance)
{
    public Scenes.Transform? Transform => Collider?.Transform;
}

/// <summary>
/// A contact between two solid colliders, as seen from one side: <c>collider</c> is the one touched,
/// <c>OtherCollider</c> the receiver's own, <c>ContactPoint</c> the first contact point.
/// </summary>
public readonly record struct Collision(Collider Collider, Collider OtherCollider, Vector3 ContactPoint)
{
    /// <summary>The other object.</summary>
    public Scenes.GameObject GameObject => Collider.GameObject;
    public Scenes.Transform Transform => Collider.Transform;
}
