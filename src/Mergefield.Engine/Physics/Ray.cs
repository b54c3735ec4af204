using System.Numerics;

namespace Mergefield.Engine.Physics;

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Collider? collider, Vector3 point, float distance)
{
    public Scenes.Transform? transform => collider?.transform;
}

/// <summary>
/// A contact between two solid colliders, as seen from one side: <c>collider</c> is the one touched,
/// <c>otherCollider</c> the receiver's own, <c>contactPoint</c> the first contact point.
/// </summary>
public readonly record struct Collision(Collider collider, Collider otherCollider, Vector3 contactPoint)
{
    /// <summary>The other object.</summary>
    public Scenes.GameObject gameObject => collider.gameObject;
    public Scenes.Transform transform => collider.transform;
}
