/*
 * Creates the fixed objects of the battlefield in code: Level makes the holder with enemy slots,
 * map parent and gift, and Traps makes a separate root with one trap for each slot. Positions come
 * from BoardLayout by index, and shapes come from ModelBuilder. The scripts are added once their
 * parts exist and receive them through fields, so list order is what ties a part to its index.
 */
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using System.Numerics;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;

namespace Mergefield.Game.Content;

/// <summary>The level holder with its enemy slots and maps, and the trap slots beside the board.</summary>
public static class LevelBuilder
{
    /// <summary>
    /// Indexes 0 to 14 are passed to BoardLayout.EnemySlot, so a larger count needs a layout
    /// position for every new index. TrapSlots depends on BoardLayout.TrapSlot in the same way.
    /// </summary>
    public const int EnemySlots = 15;
    public const int TrapSlots = 15;

    public static Level Level(World world)
    {
        var root = new GameObject(world, "Level");
        var mapParent = new GameObject(world, "map_parent", root.Transform);
        var slots = new List<Transform>(EnemySlots);
        var b = new ModelBuilder(world);
        for (int i = 0; i < EnemySlots; i++)
        {
            var slot = b.Node($"slot_{i}", root.Transform, BoardLayout.EnemySlot(i));
            var marker = new GameObject(world, "marker", slot);
            var sprite = marker.AddComponent<SpriteRenderer>();
            sprite.SpriteName = "ring";
            sprite.Color = Color.Hex("#FF5A4A").WithAlpha(0.6f);
            sprite.Size = new Vector2(1.4f);
            slots.Add(slot);
        }
        // The component is added before Gift is called, because the gift binds its tap to a method
        // of this instance.
        var level = root.AddComponent<Level>();
        level.slots = slots;
        level.map_parent = mapParent.Transform;
        level.maps = MapScenery.CreateAll();
        Gift(world, root.Transform, level);
        return level;
    }

    /// <summary>The gift box beside the field, the same on every map; a tap opens the gift popup.</summary>
    public static readonly Vector3 GiftPosition = new(-5.0f, 0f, 0.7f);

    private static void Gift(World world, Transform parent, Level level)
    {
        var go = new GameObject(world, "gift", parent) { Layer = ContactLayers.Prop };
        go.Transform.Position = GiftPosition;
        go.Transform.LocalRotation = Engine.Mathematics.Mathx.Euler(new Vector3(0, 20f, 0));
        go.Transform.LocalScale = new Vector3(1.3f);
        GiftModel.Build(world, go.Transform, Color.Hex("#E8424A"), Palette.Gold);
        go.AddComponent(new BoxCollider { Center = new Vector3(0, 0.55f, 0), Size = new Vector3(1.2f, 1.3f, 1.2f), IsTrigger = true });
        go.AddComponent<Framework.ButtonCollider>().onClick = level.OnClickGift;
        go.AddComponent<Meta.GiftBob>();
    }

    /// <summary>
    /// The place in the list equals the slot index, so list[3] is trap_3 standing at TrapSlot(3).
    /// </summary>
    public static List<Trap> Traps(World world)
    {
        var root = new GameObject(world, "Traps");
        var list = new List<Trap>(TrapSlots);
        for (int i = 0; i < TrapSlots; i++) list.Add(Trap(world, root.Transform, i));
        return list;
    }

    private static Trap Trap(World world, Transform parent, int index)
    {
        var b = new ModelBuilder(world);
        var go = new GameObject(world, $"trap_{index}", parent) { Layer = ContactLayers.Trap };
        go.Transform.Position = BoardLayout.TrapSlot(index);
        b.Part("base", go.Transform, ShapeKind.Cylinder, Color.Hex("#5A5A66"), new Vector3(0, 0.03f, 0), new Vector3(1.5f, 0.08f, 1.5f));
        b.Part("pit", go.Transform, ShapeKind.Cylinder, Color.Hex("#2A2A30"), new Vector3(0, 0.06f, 0), new Vector3(1.2f, 0.04f, 1.2f));

        // One node carries all five spikes, so moving it moves them together. It rests at y =
        // -1.5, which puts the middle spike's centre at -1.05, well under the pit at 0.06.
        var strike = b.Node("strike", go.Transform, new Vector3(0, -1.5f, 0));
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5;
            // The first spike stands in the centre and is taller; the others stand at 72, 144, 216
            // and 288 degrees on a circle of radius 0.38.
            var pos = k == 0 ? new Vector3(0, 0.45f, 0) : new Vector3(MathF.Sin(a) * 0.38f, 0.35f, MathF.Cos(a) * 0.38f);
            b.Part("spike", strike, ShapeKind.Cone, Palette.Steel, pos, new Vector3(0.28f, k == 0 ? 0.9f : 0.7f, 0.28f), emissive: 0.1f);
        }

        // Tiers: gems around the rim, one per level.
        var tiers = new List<GameObject>(5);
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5 + 0.3f;
            // Colours go by k: the first two gems light blue, the next two purple, the last gold.
            // Names count from 1 but the list from 0, so tier_1 is levels[0].
            var gem = b.Part($"tier_{k + 1}", go.Transform, ShapeKind.Sphere, Color.Hex(k < 2 ? "#7FE0FF" : k < 4 ? "#C77DFF" : "#FFD54A"),
                new Vector3(MathF.Sin(a) * 0.7f, 0.12f, MathF.Cos(a) * 0.7f), new Vector3(0.2f), emissive: 0.6f);
            tiers.Add(gem.GameObject);
        }

        go.AddComponent(new BoxCollider { Center = new Vector3(0, 0.5f, 0), Size = new Vector3(1.4f, 1f, 1.4f), IsTrigger = true });
        var trap = go.AddComponent<Trap>();
        trap.strike = strike;
        trap.levels = tiers;
        // Every trap exists from the start but stays inactive, so a slot is filled by switching
        // its trap on.
        go.SetActive(false);
        return trap;
    }
}
