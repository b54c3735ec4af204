using System.Numerics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Physics;

// Ray casts, overlap queries and presses on colliders under the pointer.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider the ray hits within the distance, among enabled colliders of active objects whose layer
    /// is in the mask. Triggers are hit too. A ray starting inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!NormalizedDirection(ray, out var dir)) return false;
        float best = maxDistance;
        Collider? bestCollider = null;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsLive || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (RayMath.Intersect(c.GetWorldShape(), ray.Origin, dir, out float t) && t <= best)
            {
                best = t;
                bestCollider = c;
            }
        }
        if (bestCollider is null) return false;
        hit = new RaycastHit(bestCollider, ray.Origin + dir * best, best);
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit) => Raycast(ray, float.PositiveInfinity, LayerMask.Everything, out hit);

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) => Raycast(ray, maxDistance, LayerMask.Everything, out hit);

    /// <summary>Appends every hit to <paramref name="results"/>, nearest first; returns how many were added.</summary>
    public int RaycastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!NormalizedDirection(ray, out var dir)) return 0;
        int start = results.Count;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsLive || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (!RayMath.Intersect(c.GetWorldShape(), ray.Origin, dir, out float t) || t > maxDistance) continue;
            var h = new RaycastHit(c, ray.Origin + dir * t, t);
            // Insertion keeps the added range sorted by distance without a comparer delegate.
            int k = results.Count;
            results.Add(h);
            while (k > start && results[k - 1].Distance > t)
            {
                results[k] = results[k - 1];
                k--;
            }
            results[k] = h;
        }
        return results.Count - start;
    }

    /// <summary>Appends the live colliders whose shape overlaps the sphere; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var probe = WorldShape.Sphere(center, radius);
        int start = results.Count;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsLive || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (ShapeMath.Overlaps(probe, c.GetWorldShape())) results.Add(c);
        }
        return results.Count - start;
    }

    private static bool NormalizedDirection(Ray ray, out Vector3 dir)
    {
        dir = ray.Direction;
        float len = dir.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        dir /= len;
        return true;
    }

    /// <summary>
    /// Right after input sampling: a press goes to the behaviours of the nearest collider under the pointer (all layers,
    /// triggers included), and to those of its rigid body's object when that is another one.
    /// </summary>
    internal void DeliverPresses()
    {
        var input = _world.Input;
        if (!input.PressedThisFrame || !input.Present) return;
        var cam = _world.MainCamera;
        if (cam is null) return;
        if (!Raycast(cam.ScreenPointToRay(input.Position), float.PositiveInfinity, LayerMask.Everything, out var hit)) return;
        var collider = hit.Collider!;
        PressOn(collider.GameObject);
        var body = collider.AttachedRigidbody;
        if (body is not null && body.GameObject != collider.GameObject) PressOn(body.GameObject);
    }

    private void PressOn(GameObject go)
    {
        var comps = go.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                b.OnPointerPressed();
            }
            catch (Exception ex) when (_world.Contains(ex))
            {
                // logged by the guard
            }
        }
    }
}
