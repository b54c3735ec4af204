/*
 * Turns a table of colour themes into map prefabs and builds the scenery of a map when its
 * prefab's delegate runs. Build lays the ground and the field first, then patches and border
 * stones from plain index arithmetic, and last the side props and flowers from a random generator
 * seeded by the theme's name. Prop picks the shapes of a single prop by the theme's kind. No state
 * is kept between builds, so building the same theme again gives the same layout.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Content;

/// <summary>
/// The maps a level can show: twelve sceneries, one per three levels, each with its own ground, border and props
/// (meadow, autumn wood, desert, snow, swamp, canyon, beach, volcano, moor, crystal field, castle yard, night garden).
/// </summary>
public static class MapScenery
{
    /// <summary>
    /// The four colours are hex strings side by side, so swapping two still compiles. Path colours
    /// the field and its patches, Prop also tints the border stones, and Accent colours the flowers
    /// and the small details on props.
    /// </summary>
    private sealed record Theme(string Name, string Ground, string Path, string Prop, string Accent, PropKind Kind);

    /// <summary>
    /// Each kind has its own case in Prop, which has no default: a new kind without a case would
    /// leave empty nodes along the sides.
    /// </summary>
    private enum PropKind { Trees, Pines, Cacti, Rocks, Crystals, Pillars }

    /// <summary>
    /// CreateAll keeps this order, so a theme's place here is its index in the list of maps.
    /// </summary>
    private static readonly Theme[] Themes =
    {
        new("meadow", "#7CC35A", "#C9B27A", "#3E8E41", "#F7E463", PropKind.Trees),
        new("autumn", "#A9B85A", "#C79B62", "#D9742B", "#B33A1E", PropKind.Trees),
        new("desert", "#E3C07A", "#D4A65A", "#5C9E4F", "#C97B3C", PropKind.Cacti),
        new("snow", "#EAF2F8", "#BFD3E0", "#2F6B4F", "#9CC9E8", PropKind.Pines),
        new("swamp", "#6B8E4E", "#7A6A45", "#3D5E2F", "#9BBF5A", PropKind.Trees),
        new("canyon", "#C9744A", "#E0A070", "#8E4A2E", "#F2C48D", PropKind.Rocks),
        new("beach", "#F2DFA7", "#E8CF8A", "#3FA37A", "#4FC3E8", PropKind.Trees),
        new("volcano", "#5A4A4A", "#7A5A4A", "#3A2F2F", "#FF6A2A", PropKind.Rocks),
        new("moor", "#8A9A6A", "#A89A7A", "#5A6A4A", "#C7A0D8", PropKind.Rocks),
        new("crystal", "#9AA8D8", "#B8C2E8", "#6A5ACD", "#B0F0FF", PropKind.Crystals),
        new("castle", "#8FA07A", "#B8B0A0", "#7A7A82", "#D84A4A", PropKind.Pillars),
        new("night", "#3F5A5A", "#5A6A7A", "#2A4A3A", "#E8E07A", PropKind.Pines),
    };

    public static List<Prefab> CreateAll()
    {
        var maps = new List<Prefab>(Themes.Length);
        foreach (var t in Themes)
        {
            var theme = t;
            // The lambda only captures the theme. Build runs when the prefab calls it, with the
            // world it passes in, so creating the list makes no scene objects.
            maps.Add(new Prefab("map_" + theme.Name, w => Build(w, theme)));
        }
        return maps;
    }

    private static GameObject Build(World world, Theme t)
    {
        var b = new ModelBuilder(world);
        var root = new GameObject(world, "map_" + t.Name);
        var ground = b.Part("ground", root.Transform, ShapeKind.Cube, Color.Hex(t.Ground), new Vector3(0, -0.6f, 2f), new Vector3(44f, 1f, 60f));
        // Part returns a Transform, so the renderer is fetched back from it; it can't be missing,
        // since Part has just created it.
        ground.GetComponent<ShapeRenderer>()!.CastShadow = false;
        var path = Color.Hex(t.Path);
        // The heights are stacked in thin layers: with unit cubes the ground ends at -0.1 and the
        // field at -0.06, and the patches are centred at -0.055. Changing one of them can bury the
        // layer above or make surfaces flicker.
        b.Part("field", root.Transform, ShapeKind.Cube, path, new Vector3(0, -0.09f, 6.5f), new Vector3(12.5f, 0.06f, 11f));
        // Worn patches and a low border of stones give the battlefield some grain.
        for (int i = 0; i < 7; i++)
        {
            // The remainders scatter the patches without random numbers. Since 37 % 9 is 1, x
            // moves one unit per patch, from -4.5 to 1.5, while z jumps through 2.5, 7.5, 4.5,
            // 9.5, 6.5, 3.5 and 8.5.
            float x = -4.5f + (i * 37 % 9), z = 2.5f + (i * 53 % 8);
            b.Part("patch", root.Transform, ShapeKind.Cylinder, path.Scale(0.93f), new Vector3(x, -0.055f, z), new Vector3(1.6f + i % 3 * 0.5f, 0.02f, 1.1f + i % 2 * 0.6f));
        }
        // The step of 2 gives just -1 and 1, the left and right sides. The stones stand at 6.45, a
        // little outside the field's half width of 6.25, and run from z 1.3 to 11.75.
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 12; i++)
                b.Part("border", root.Transform, ShapeKind.Sphere, Color.Hex(t.Prop).Scale(0.85f),
                    new Vector3(side * 6.45f, 0f, 1.3f + i * 0.95f), new Vector3(0.55f, 0.32f + (i % 3) * 0.06f, 0.7f));

        // Props along both sides, placed by a fixed pattern so a map always looks the same.
        var rng = new Random(t.Name.Length * 7919 + t.Name[0]);
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 9; i++)
            {
                // Props start 3.3 apart and drift forward by less than 1.2, so neighbours on a
                // side keep more than 2.1 between them in z. In x they stay at least 7.6 out,
                // clear of the border stones.
                float z = -14f + i * 3.3f + (float)rng.NextDouble() * 1.2f;
                float x = side * (7.6f + (float)rng.NextDouble() * 2.6f);
                Prop(b, root.Transform, t, new Vector3(x, 0, z), 0.8f + (float)rng.NextDouble() * 0.6f);
            }
        }
        for (int i = 0; i < 6; i++)
        {
            // The flowers form a loose row at z 12.8 to 13.8, just past the field's far edge at
            // 12.
            float x = -5f + i * 2f + (float)rng.NextDouble();
            b.Part("flower", root.Transform, ShapeKind.Sphere, Color.Hex(t.Accent), new Vector3(x, 0.08f, 12.8f + (float)rng.NextDouble()), new Vector3(0.35f, 0.2f, 0.35f), emissive: 0.15f);
        }
        return root;
    }

    /// <summary>
    /// The node is not scaled; size multiplies both the offset and the scale of each part, so they
    /// stay joined. At size 1.4 a tree trunk's centre goes from 0.6 to 0.84 and its height from 1.2
    /// to 1.68.
    /// </summary>
    private static void Prop(ModelBuilder b, Transform parent, Theme t, Vector3 at, float size)
    {
        var node = b.Node("prop", parent, at);
        var leaf = Color.Hex(t.Prop);
        switch (t.Kind)
        {
            case PropKind.Trees:
                b.Part("trunk", node, ShapeKind.Cylinder, Palette.Wood, new Vector3(0, 0.6f, 0) * size, new Vector3(0.35f, 1.2f, 0.35f) * size);
                b.Part("crown", node, ShapeKind.Sphere, leaf, new Vector3(0, 1.7f, 0) * size, new Vector3(1.6f, 1.4f, 1.6f) * size);
                b.Part("fruit", node, ShapeKind.Sphere, Color.Hex(t.Accent), new Vector3(0.5f, 1.5f, -0.5f) * size, new Vector3(0.3f) * size);
                break;
            case PropKind.Pines:
                b.Part("trunk", node, ShapeKind.Cylinder, Palette.Wood, new Vector3(0, 0.4f, 0) * size, new Vector3(0.3f, 0.8f, 0.3f) * size);
                b.Part("cone1", node, ShapeKind.Cone, leaf, new Vector3(0, 1.3f, 0) * size, new Vector3(1.5f, 1.4f, 1.5f) * size);
                b.Part("cone2", node, ShapeKind.Cone, leaf.Scale(1.1f), new Vector3(0, 2.1f, 0) * size, new Vector3(1.1f, 1.2f, 1.1f) * size);
                break;
            case PropKind.Cacti:
                b.Part("stem", node, ShapeKind.Capsule, leaf, new Vector3(0, 0.9f, 0) * size, new Vector3(0.5f, 1.8f, 0.5f) * size);
                b.Part("arm", node, ShapeKind.Capsule, leaf, new Vector3(0.4f, 1.1f, 0) * size, new Vector3(0.3f, 0.8f, 0.3f) * size);
                b.Part("rock", node, ShapeKind.Sphere, Color.Hex(t.Accent), new Vector3(-0.7f, 0.15f, 0.3f) * size, new Vector3(0.6f, 0.35f, 0.5f) * size);
                break;
            case PropKind.Rocks:
                b.Part("rock", node, ShapeKind.Sphere, leaf, new Vector3(0, 0.4f, 0) * size, new Vector3(1.5f, 0.9f, 1.2f) * size);
                b.Part("rock2", node, ShapeKind.Sphere, leaf.Scale(1.2f), new Vector3(0.7f, 0.25f, 0.5f) * size, new Vector3(0.8f, 0.5f, 0.7f) * size);
                b.Part("glow", node, ShapeKind.Sphere, Color.Hex(t.Accent), new Vector3(-0.5f, 0.12f, -0.4f) * size, new Vector3(0.3f) * size, emissive: 0.6f);
                break;
            case PropKind.Crystals:
                b.Part("crystal", node, ShapeKind.Cone, Color.Hex(t.Accent), new Vector3(0, 0.9f, 0) * size, new Vector3(0.6f, 1.8f, 0.6f) * size, emissive: 0.45f);
                // The last two arguments are the tilt, 20 degrees about z, and the glow; neither
                // grows with size.
                b.Part("crystal2", node, ShapeKind.Cone, leaf, new Vector3(0.5f, 0.5f, 0.2f) * size, new Vector3(0.4f, 1f, 0.4f) * size, new Vector3(0, 0, -20), 0.3f);
                break;
            case PropKind.Pillars:
                b.Part("pillar", node, ShapeKind.Cylinder, leaf, new Vector3(0, 1.2f, 0) * size, new Vector3(0.7f, 2.4f, 0.7f) * size);
                b.Part("cap", node, ShapeKind.Cube, leaf.Scale(1.15f), new Vector3(0, 2.5f, 0) * size, new Vector3(1f, 0.25f, 1f) * size);
                b.Part("banner", node, ShapeKind.Cube, Color.Hex(t.Accent), new Vector3(0, 1.6f, 0.38f) * size, new Vector3(0.5f, 1f, 0.04f) * size);
                break;
        }
    }
}
