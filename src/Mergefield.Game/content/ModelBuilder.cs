/*
 * Wraps a world so that models can be put together in short calls: Node makes an empty parent,
 * Part hangs a coloured shape under it, and both return the Transform, so that further parts can
 * be nested.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Content;

/// <summary>Terse building of primitive-shape models: parts under a parent, positioned, scaled and tilted.</summary>
public readonly struct ModelBuilder
{
    private readonly World _world;

    public ModelBuilder(World world) => _world = world;

    public Transform Node(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(_world, name, parent);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    public Transform Part(string name, Transform parent, ShapeKind shape, Color color, Vector3 position, Vector3 scale,
        Vector3 eulerDegrees = default, float emissive = 0f)
    {
        var r = ShapeRenderer.Create(_world, name, shape, color, position, scale, parent);
        // The default is the zero vector, so an untilted part keeps the rotation it was created
        // with.
        if (eulerDegrees != default) r.Transform.LocalRotation = Mathx.Euler(eulerDegrees);
        r.Emissive = emissive;
        return r.Transform;
    }
}
