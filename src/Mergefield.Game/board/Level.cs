using System.Numerics;
using Mergefield.Engine.Scenes;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Board;

/// <summary>The level holder: the map (scenery) and the enemy slots, filled in slot order.</summary>
public sealed class Level : Behaviour
{
    public List<Transform> slots = new();
    public Queue<Transform> queues = new();
    public Transform? enemy_pool;
    public Transform map_parent = null!;
    public List<Prefab> maps = new();

    protected override void Awake()
    {
        foreach (var s in slots)
            if (s.ChildCount > 0) s.GetChild(0).GameObject.SetActive(false);
    }

    public void Reload(int map_index)
    {
        queues = new Queue<Transform>(slots);
        var pool = World.CreateObject("enemy_pool", Transform);
        pool.Transform.LocalPosition = Vector3.Zero;
        pool.Transform.LocalRotation = Quaternion.Identity;
        pool.Transform.LocalScale = Vector3.One;
        enemy_pool = pool.Transform;

        if (maps.Count == 0) return;
        // The map of the index; past the end of the list a random one keeps later levels varied.
        int which = map_index < maps.Count ? map_index : World.Random.Range(0, maps.Count);
        var map = maps[which].Instantiate(World, map_parent);
        map.Transform.LocalScale = Vector3.One;
        map.Transform.LocalPosition = Vector3.Zero;
        map.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Creates an enemy in the next free slot; none when every slot is taken.</summary>
    public GameObject? Spawn(Prefab animal)
    {
        if (enemy_pool is null || queues.Count == 0) return null;
        var slot = queues.Dequeue();
        var go = animal.Instantiate(World, enemy_pool);
        go.Transform.Position = slot.Position;
        return go;
    }

    public void OnClickGift() => UIController.instace?.GiftPopup?.Show(null);
}
