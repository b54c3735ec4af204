using Mergefield.Engine.Rendering;

namespace Mergefield.Game.Content;

/// <summary>
/// Colours of the game. Allies are cool (greens, teals, blues), enemies warm (rose, red, orange, yellow), and each
/// side stands on a ring of its own colour, so the two sides read apart at a glance. Within a side every grade has a
/// colour of its own, and every five grades the material steps up: plain, then steel trim, then gold trim with a
/// glow; the same grade looks the same for both kinds.
/// </summary>
public static class Palette
{
    /// <summary>0 plain (e1 to e5), 1 steel (e6 to e10), 2 gold (e11 to e15).</summary>
    public static int Tier(int grade) => Math.Clamp(grade, 0, 14) / 5;

    /// <summary>
    /// The main colour of a grade: fur for animals, clothes for humans. Each of the fifteen grades of a side has a
    /// hue of its own within the side's range (allies green to blue, enemies rose to yellow), stepped seven places
    /// round the range from one grade to the next, so neighbours are far apart and no two grades look alike.
    /// </summary>
    public static Color Main(int grade, bool ally)
    {
        int g = Math.Clamp(grade, 0, 14);
        float place = (g * 7 % 15) / 14f;
        float hue = ally ? 100f + place * 150f : 342f + place * 70f;
        // Higher tiers are a little deeper, so a gold-tier fighter never passes for a plain one.
        return Hsv(hue, ally ? 0.62f : 0.72f, 0.92f - 0.1f * Tier(g));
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
