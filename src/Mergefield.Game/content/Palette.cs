using Mergefield.Engine.Rendering;

namespace Mergefield.Game.Content;

/// <summary>
/// Colours of the game. Allies are cool (greens, teals, blues, indigo, violet), enemies warm (yellow, orange, red,
/// crimson, brown), so the two sides read apart at a glance. Within a side the grades walk a cycle of five clearly
/// different colours, and every five grades the material steps up: plain, then steel trim, then gold trim with a
/// glow; so two neighbouring grades never share a colour, and the same grade looks the same for both kinds.
/// </summary>
public static class Palette
{
    private static readonly Color[] AllyCycle =
        { Color.Hex("#7BD35A"), Color.Hex("#2EC4B6"), Color.Hex("#4DA3FF"), Color.Hex("#5563E8"), Color.Hex("#A463F2") };

    private static readonly Color[] EnemyCycle =
        { Color.Hex("#F7D44A"), Color.Hex("#F28A2E"), Color.Hex("#E0443A"), Color.Hex("#B8265E"), Color.Hex("#8C5A3C") };

    /// <summary>0 plain (e1 to e5), 1 steel (e6 to e10), 2 gold (e11 to e15).</summary>
    public static int Tier(int grade) => Math.Clamp(grade, 0, 14) / 5;

    /// <summary>The main colour of a grade: fur for animals, clothes for humans.</summary>
    public static Color Main(int grade, bool ally)
    {
        var c = (ally ? AllyCycle : EnemyCycle)[Math.Clamp(grade, 0, 14) % 5];
        // Higher tiers are a little deeper, so e1 and e6 differ in shade as well as in trim.
        return c.Scale(1f - 0.1f * Tier(grade));
    }

    /// <summary>The trim of a grade's tier: a darker shade of the main colour, steel, or gold.</summary>
    public static Color Trim(int grade, bool ally) => Tier(grade) switch
    {
        0 => Main(grade, ally).Scale(0.7f),
        1 => Steel,
        _ => Gold,
    };

    /// <summary>How much the body glows: only the gold tier does.</summary>
    public static float Glow(int grade) => Tier(grade) == 2 ? 0.12f : 0f;

    public static Color AllyBody(int grade) => Main(grade, true);
    public static Color EnemyBody(int grade) => Main(grade, false);
    public static Color AllyCloth(int grade) => Main(grade, true);
    public static Color EnemyCloth(int grade) => Main(grade, false);

    /// <summary>The sky behind every scene, and the window's first frame while the game loads.</summary>
    public static readonly Color Sky = Color.Hex("#8FD3F4");
    public static readonly Color Skin = Color.Hex("#F1C27D");
    public static readonly Color Eye = Color.Hex("#1B1B24");
    public static readonly Color Ivory = Color.Hex("#F4EBD0");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color Steel = Color.Hex("#B8C2CC");
    public static readonly Color Wood = Color.Hex("#8B5A2B");
    public static readonly Color Stone = Color.Hex("#8D8D93");
    public static readonly Color AllyHp = Color.Hex("#4CE05A");
    public static readonly Color EnemyHp = Color.Hex("#FF4B3E");
    /// <summary>The two sides' own colours: the ring every fighter stands on, the grade badges.</summary>
    public static readonly Color AllySide = Color.Hex("#2F6FE0");
    public static readonly Color EnemySide = Color.Hex("#D9302B");
    public static readonly Color BarBack = Color.Hex("#1E1E28E0");

    public static Color Hsv(float h, float s, float v)
    {
        h = ((h % 360f) + 360f) % 360f;
        s = Math.Clamp(s, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        float c = v * s, x = c * (1f - MathF.Abs(h / 60f % 2f - 1f)), m = v - c;
        (float r, float g, float b) = (int)(h / 60f) switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }
}
