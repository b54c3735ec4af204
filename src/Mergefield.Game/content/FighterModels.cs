using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Content;

/// <summary>
/// The look of every fighter, built from primitive shapes under the fighter's body node. Each grade differs from its
/// neighbours in three ways at once, the same for both kinds: its size steps up, its colour moves round a cycle of
/// five with the material stepping up every five grades (plain, steel, gold), and it gains a part (collar or belt,
/// horns or a new hat, spikes or a plume; armour, then a crown and a glow). Part names ("torso", "head",
/// "leg_fl", "arm_r", ...) are what the animation clips move.
/// </summary>
public static class FighterModels
{
    /// <summary>Size of the body that fights (colliders, reach): e1 0.9, e15 about 1.55.</summary>
    public static float SizeOf(int grade) => 0.9f + grade * 0.046f;

    /// <summary>Size of the model the player sees: clearer steps than the body, with a jump at every new material.</summary>
    public static float LookSize(int grade) => 0.78f + grade * 0.05f + Palette.Tier(grade) * 0.04f;

    /// <summary>
    /// Scale of the model on the board: every grade still a step taller than the one below (0.56 of a unit look for
    /// e1, 0.62 for e15; the battle shows the full sizes), so that the tallest, crown and all, fits its cell's depth
    /// on the screen and no neighbour ever overlaps it.
    /// </summary>
    public static float BoardScale(int grade) => (0.56f + Math.Clamp(grade, 0, 14) * (0.06f / 14f)) / LookSize(grade);

    /// <summary>Place of a grade within its material tier, 0 to 4: how many of the tier's parts it has.</summary>
    private static int Step(int grade) => Math.Clamp(grade, 0, 14) % 5;

    /// <summary>
    /// Offsets and sizes are written for a model of size 1 and multiplied by s, so the proportions
    /// hold at every grade. Some parts also lengthen with the grade itself: the tail's 0.45 becomes
    /// 0.73 at grade 14, before s is applied.
    /// </summary>
    public static void BuildAnimal(World world, Transform body, int grade, bool ally)
    {
        var b = new ModelBuilder(world);
        float s = LookSize(grade);
        var fur = Palette.Main(grade, ally);
        var trim = Palette.Trim(grade, ally);
        float glow = Palette.Glow(grade);
        var belly = Color.Lerp(fur, Color.White, 0.35f);
        var dark = fur.Scale(0.7f);

        var torso = b.Part("torso", body, ShapeKind.Capsule, fur, new Vector3(0, 0.62f, 0) * s, new Vector3(0.78f, 1.15f, 0.78f) * s, new Vector3(90, 0, 0), glow);
        // The belly hangs on the torso, whose own offset and size already carry s, so its figures
        // are shares of the torso and must not be multiplied by s again.
        b.Part("belly", torso, ShapeKind.Sphere, belly, new Vector3(0, -0.05f, -0.22f), new Vector3(0.8f, 0.55f, 0.7f));

        // The head is a node rather than a part: it has a place but no size of its own, so what
        // hangs on it still needs s. Turning it moves the skull, eyes, ears, horns and crown as
        // one.
        var head = b.Node("head", body, new Vector3(0, 1.02f, 0.5f) * s);
        b.Part("skull", head, ShapeKind.Sphere, fur, Vector3.Zero, new Vector3(0.62f) * s, emissive: glow);
        b.Part("snout", head, ShapeKind.Sphere, belly, new Vector3(0, -0.08f, 0.27f) * s, new Vector3(0.32f, 0.24f, 0.3f) * s);
        b.Part("nose", head, ShapeKind.Sphere, Palette.Eye, new Vector3(0, -0.02f, 0.42f) * s, new Vector3(0.1f) * s);
        foreach (int side in new[] { -1, 1 })
        {
            b.Part(side < 0 ? "eye_l" : "eye_r", head, ShapeKind.Sphere, Palette.Eye, new Vector3(side * 0.14f, 0.08f, 0.26f) * s, new Vector3(0.1f) * s);
            b.Part(side < 0 ? "ear_l" : "ear_r", head, ShapeKind.Cone, dark, new Vector3(side * 0.2f, 0.3f, -0.02f) * s, new Vector3(0.18f, 0.28f, 0.12f) * s, new Vector3(0, 0, -side * 18));
        }

        foreach (var (name, x, z) in new[] { ("leg_fl", -1, 1), ("leg_fr", 1, 1), ("leg_bl", -1, -1), ("leg_br", 1, -1) })
        {
            // The node sits at the top of the leg and the shin and paw hang below it, so the walk
            // clip swings the leg from the hip and not about its middle. Signs of x and z give
            // left or right and front or back.
            var hip = b.Node(name, body, new Vector3(x * 0.24f, 0.42f, z * 0.32f) * s);
            b.Part("shin", hip, ShapeKind.Cylinder, dark, new Vector3(0, -0.2f, 0) * s, new Vector3(0.2f, 0.42f, 0.2f) * s);
            b.Part("paw", hip, ShapeKind.Sphere, Palette.Tier(grade) == 0 ? dark.Scale(0.8f) : trim, new Vector3(0, -0.4f, 0.04f) * s, new Vector3(0.24f, 0.14f, 0.28f) * s);
        }

        var tail = b.Node("tail", body, new Vector3(0, 0.72f, -0.62f) * s);
        b.Part("tail_tip", tail, ShapeKind.Capsule, dark, new Vector3(0, 0.12f, -0.12f) * s, new Vector3(0.14f, 0.45f + grade * 0.02f, 0.14f) * s, new Vector3(-45, 0, 0));

        // Extras add up within a tier and start again in the next. Grade 8 is step 3: collar and
        // two horns, but no spikes. Grade 10 is step 0 and has none of the three, though its tier
        // brings armour and a crown.
        int step = Step(grade);
        if (step >= 1)
            b.Part("collar", body, ShapeKind.Cylinder, trim, new Vector3(0, 0.98f, 0.36f) * s, new Vector3(0.56f, 0.1f, 0.5f) * s, new Vector3(-30, 0, 0), emissive: 0.1f);
        if (step >= 2)
        {
            int horns = step >= 3 ? 2 : 1;
            for (int i = 0; i < horns; i++)
            {
                // A single horn stands upright in the middle. A pair sits at 0.16 to either side,
                // and x * -60 leans each one 9.6 degrees outwards.
                float x = horns == 1 ? 0 : (i == 0 ? -0.16f : 0.16f);
                b.Part("horn", head, ShapeKind.Cone, Palette.Ivory, new Vector3(x, 0.3f, 0.12f) * s, new Vector3(0.12f, 0.3f + grade * 0.015f, 0.12f) * s, new Vector3(-20, 0, x * -60));
            }
        }
        if (step >= 4)
        {
            for (int i = 0; i < 4; i++)
            {
                // Four spikes from front to back at z = 0.3, 0.08, -0.14 and -0.36. The height
                // drops by a quarter of the distance from the middle, so the row follows the
                // rounded back: 0.945 for the first, 1.0 for the second.
                float z = 0.3f - i * 0.22f;
                b.Part("spike", body, ShapeKind.Cone, trim, new Vector3(0, 1.02f - MathF.Abs(z) * 0.25f, z) * s, new Vector3(0.16f, 0.3f, 0.16f) * s, new Vector3(-15, 0, 0));
            }
        }
        if (Palette.Tier(grade) >= 1)
        {
            // A saddle of plate across the back, with a rim: steel, then gold.
            var plate = Palette.Tier(grade) == 1 ? Palette.Steel : Palette.Gold;
            b.Part("armour", body, ShapeKind.Sphere, plate, new Vector3(0, 0.86f, -0.1f) * s, new Vector3(0.74f, 0.3f, 0.7f) * s, emissive: 0.08f);
            b.Part("armour_rim", body, ShapeKind.Cylinder, plate.Scale(0.8f), new Vector3(0, 0.8f, -0.1f) * s, new Vector3(0.78f, 0.05f, 0.74f) * s, emissive: 0.2f);
        }
        if (Palette.Tier(grade) == 2) Crown(b, head, s, step);
        // The glow waits for step 2 of the last tier, so grades 10 and 11 have the crown without
        // it.
        if (Palette.Tier(grade) == 2 && step >= 2) Aura(world, body, s, ally);
    }

    /// <summary>
    /// Uses the same scheme of s, step and tier as the animal. The long-handed kind differs only in
    /// its arms: it gets stretching ones and carries no weapon, while clothes, hat, cape and crown
    /// stay the same.
    /// </summary>
    public static void BuildHuman(World world, Transform body, int grade, bool ally, bool longHand)
    {
        var b = new ModelBuilder(world);
        float s = LookSize(grade);
        var cloth = Palette.Main(grade, ally);
        var trim = Palette.Trim(grade, ally);
        float glow = Palette.Glow(grade);
        var boots = cloth.Scale(0.55f);
        int step = Step(grade);

        foreach (int side in new[] { -1, 1 })
        {
            var hip = b.Node(side < 0 ? "leg_l" : "leg_r", body, new Vector3(side * 0.16f, 0.5f, 0) * s);
            b.Part("thigh", hip, ShapeKind.Cylinder, boots, new Vector3(0, -0.24f, 0) * s, new Vector3(0.2f, 0.5f, 0.2f) * s);
        }
        var torso = b.Part("torso", body, ShapeKind.Cylinder, cloth, new Vector3(0, 0.85f, 0) * s, new Vector3(0.56f, 0.62f, 0.42f) * s, emissive: glow);
        // Sized as a share of the torso it hangs on, hence no s; 1.06 makes it stand out slightly
        // from the cloth.
        if (step >= 1) b.Part("belt", torso, ShapeKind.Cylinder, trim, new Vector3(0, -0.35f, 0), new Vector3(1.06f, 0.16f, 1.06f), emissive: 0.1f);

        var head = b.Node("head", body, new Vector3(0, 1.42f, 0) * s);
        b.Part("face", head, ShapeKind.Sphere, Palette.Skin, Vector3.Zero, new Vector3(0.46f) * s);
        foreach (int side in new[] { -1, 1 })
            b.Part(side < 0 ? "eye_l" : "eye_r", head, ShapeKind.Sphere, Palette.Eye, new Vector3(side * 0.09f, 0.03f, 0.2f) * s, new Vector3(0.07f) * s);
        Hat(b, head, s, step, cloth, trim);
        // Unlike an animal, a human already wears a hat from the line above, so the crown is
        // raised from 0.36 to 0.5.
        if (Palette.Tier(grade) == 2) Crown(b, head, s, step, lift: 0.14f);

        if (Palette.Tier(grade) >= 1)
        {
            b.Part("cape", body, ShapeKind.Cube, trim.Scale(0.85f), new Vector3(0, 0.9f, -0.26f) * s, new Vector3(0.55f, 0.75f, 0.05f) * s, new Vector3(8, 0, 0));
            foreach (int side in new[] { -1, 1 })
                b.Part("pauldron", body, ShapeKind.Sphere, trim, new Vector3(side * 0.34f, 1.14f, 0) * s, new Vector3(0.26f, 0.16f, 0.26f) * s, emissive: 0.1f);
        }

        // Either way the body ends up with nodes named arm_l and arm_r, which the attack and
        // victory clips turn.
        if (longHand) LongArms(b, body, s, cloth);
        else
        {
            foreach (int side in new[] { -1, 1 })
            {
                var shoulder = b.Node(side < 0 ? "arm_l" : "arm_r", body, new Vector3(side * 0.36f, 1.08f, 0) * s);
                b.Part("sleeve", shoulder, ShapeKind.Capsule, cloth.Scale(0.9f), new Vector3(0, -0.2f, 0) * s, new Vector3(0.16f, 0.48f, 0.16f) * s);
                b.Part("hand", shoulder, ShapeKind.Sphere, Palette.Skin, new Vector3(0, -0.44f, 0) * s, new Vector3(0.14f) * s);
            }
            // Must come after the loop, because Weapon looks up the arm_r node made there.
            Weapon(b, body, s, grade);
        }
        if (Palette.Tier(grade) == 2 && step >= 2) Aura(world, body, s, ally);
    }

    /// <summary>A new head-dress at every step of a tier: cap, helmet, hood, horned helmet, plumed helmet.</summary>
    private static void Hat(ModelBuilder b, Transform head, float s, int step, Color cloth, Color trim)
    {
        // Step is 0 to 4, so the default case covers 3 and 4: both get the horned helmet, and only
        // 4 adds the plume.
        switch (step)
        {
            case 0:
                b.Part("cap", head, ShapeKind.Cylinder, cloth.Scale(0.8f), new Vector3(0, 0.2f, 0) * s, new Vector3(0.48f, 0.12f, 0.48f) * s);
                b.Part("brim", head, ShapeKind.Cylinder, cloth.Scale(0.65f), new Vector3(0, 0.15f, 0.12f) * s, new Vector3(0.4f, 0.04f, 0.5f) * s);
                break;
            case 1:
                b.Part("helmet", head, ShapeKind.Sphere, trim, new Vector3(0, 0.1f, 0) * s, new Vector3(0.52f, 0.4f, 0.52f) * s, emissive: 0.05f);
                break;
            case 2:
                b.Part("hood", head, ShapeKind.Cone, cloth.Scale(0.8f), new Vector3(0, 0.32f, -0.02f) * s, new Vector3(0.5f, 0.5f, 0.5f) * s);
                break;
            default:
                b.Part("helmet", head, ShapeKind.Sphere, trim, new Vector3(0, 0.1f, 0) * s, new Vector3(0.54f, 0.42f, 0.54f) * s, emissive: 0.08f);
                foreach (int side in new[] { -1, 1 })
                    b.Part("horn", head, ShapeKind.Cone, Palette.Ivory, new Vector3(side * 0.26f, 0.26f, 0) * s, new Vector3(0.1f, 0.3f, 0.1f) * s, new Vector3(0, 0, -side * 35));
                if (step == 4)
                    b.Part("plume", head, ShapeKind.Capsule, Color.Hex("#E84A6A"), new Vector3(0, 0.42f, -0.06f) * s, new Vector3(0.12f, 0.4f, 0.3f) * s, new Vector3(-20, 0, 0));
                break;
        }
    }

    private static void Weapon(ModelBuilder b, Transform body, float s, int grade)
    {
        // The weapon hangs on the right arm's node so that it follows the attack swing. The arm
        // has to exist already; the lookup is not checked for null.
        var arm = body.Find("arm_r")!;
        // The weapon changes at grades 4 and 9, one grade before each new material, so it does not
        // follow the tiers: stone for grades 0 to 3, spear for 4 to 8, orb from 9.
        if (grade < 4) b.Part("stone", arm, ShapeKind.Sphere, Palette.Stone, new Vector3(0, -0.5f, 0.08f) * s, new Vector3(0.16f) * s);
        else if (grade < 9) b.Part("spear", arm, ShapeKind.Cylinder, Palette.Wood, new Vector3(0, -0.4f, 0.25f) * s, new Vector3(0.05f, 1.1f, 0.05f) * s, new Vector3(70, 0, 0));
        else b.Part("orb", arm, ShapeKind.Sphere, Palette.Gold, new Vector3(0, -0.52f, 0.1f) * s, new Vector3(0.22f) * s, emissive: 0.7f);
    }

    /// <summary>Stretching arms: a unit-long segment centred on its node along local z, and a hand that slides out.</summary>
    private static void LongArms(ModelBuilder b, Transform body, float s, Color cloth)
    {
        foreach (int side in new[] { -1, 1 })
        {
            string suffix = side < 0 ? "left" : "right";
            var root = b.Node("arm_" + (side < 0 ? "l" : "r"), body, new Vector3(side * 0.36f, 1.0f, 0.1f) * s);
            var segment = b.Node(suffix + "_long", root, Vector3.Zero);
            // The quarter turn lays the cylinder's height along the node's z, so scaling the node
            // in z stretches the arm without thickening it. Length, thickness and the hand's 0.4
            // leave out s and are the same at every grade; only the fist and the shoulder's place
            // grow.
            b.Part("segment", segment, ShapeKind.Cylinder, cloth.Scale(0.9f), Vector3.Zero, new Vector3(0.14f, 1f, 0.14f), new Vector3(90, 0, 0));
            var hand = b.Node(suffix + "_hand", root, new Vector3(0, 0, 0.4f));
            b.Part("fist", hand, ShapeKind.Sphere, Palette.Skin, Vector3.Zero, new Vector3(0.22f) * s);
        }
    }

    /// <summary>A gold crown whose points grow in number with the step (3 to 7).</summary>
    private static void Crown(ModelBuilder b, Transform head, float s, int step, float lift = 0f)
    {
        var crown = b.Part("crown", head, ShapeKind.Cylinder, Palette.Gold, new Vector3(0, 0.36f + lift, 0) * s, new Vector3(0.34f, 0.1f, 0.34f) * s, emissive: 0.35f);
        // Points are spread evenly round the circle, the first at the front (+z). Step 2 gives 5
        // points, 72 degrees apart.
        int points = 3 + step;
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points;
            // Measured in the flat crown's own space, which is why the figures look large: a
            // height of 1.6 on a crown 0.1 high comes to 0.16, before s.
            b.Part("crown_point", crown, ShapeKind.Cone, Palette.Gold, new Vector3(MathF.Sin(a) * 0.42f, 1.1f, MathF.Cos(a) * 0.42f), new Vector3(0.22f, 1.6f, 0.22f), emissive: 0.35f);
        }
    }

    private static void Aura(World world, Transform body, float s, bool ally)
    {
        var go = new GameObject(world, "aura", body);
        // Lifted slightly so that the glow does not lie in the same plane as the ground under the
        // fighter.
        go.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        var ring = go.AddComponent<SpriteRenderer>();
        ring.SpriteName = "glow";
        ring.Size = new Vector2(1.9f * s);
        ring.Color = (ally ? Color.Hex("#7FE8FF") : Color.Hex("#FF8A5C")).WithAlpha(0.75f);
    }
}
