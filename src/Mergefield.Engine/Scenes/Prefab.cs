using System.Numerics;
using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Scenes;

/// <summary>A named template: a factory that builds a fresh copy of an object tree.</summary>
public sealed class Prefab
{
    private readonly Func<World, GameObject> _build;

    public Prefab(string name, Func<World, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy; Awake and OnEnable of its components run once the whole tree exists.</summary>
    public GameObject Instantiate(World world, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject go;
        using (world.Lifecycle.Batch())
        {
            go = _build(world);
            if (parent is not null) go.Transform.SetParent(parent, false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
        }
        return go;
    }

    /// <summary>Builds a copy under a parent, keeping the template's local placement.</summary>
    public GameObject Instantiate(World world, Transform? parent = null)
    {
        GameObject go;
        using (world.Lifecycle.Batch())
        {
            go = _build(world);
            if (parent is not null) go.Transform.SetParent(parent, false);
        }
        return go;
    }

    public override string ToString() => Name;
}
