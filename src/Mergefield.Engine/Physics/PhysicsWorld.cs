using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Physics;

/// <summary>Overlap tests, contacts, trigger entries, ray casts and presses on colliders.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld(World world) => _world = world;

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider c) => _colliders.Add(c);
    internal void Unregister(Collider c) => _colliders.Remove(c);

    internal void DeliverPresses() { }

    internal void Step() { }

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        return false;
    }
}
