using Mergefield.Engine.Rendering;

namespace Mergefield.Game.Content;

/// <summary>
/// Colours of the game. Allies are cool (greens to blues to violet), enemies warm (oranges to reds to crimson),
/// so the two sides read apart at a glance; within a side the hue walks with the grade.
/// </summary>
public static class Palette
{
    public static Color AllyBody(int grade) => Hsv(125f + grade * 9f, 0.55f + grade * 0.015f, 0.85f - grade * 0.015f);
    public static Color EnemyBody(int grade) => Hsv(38f - grade * 4.5f, 0.7f + grade * 0.015f, 0.9f - grade * 0.02f);
    public static Color AllyCloth(int grade) => Hsv(200f + grade * 6f, 0.6f, 0.8f - grade * 0.012f);
    public static Color EnemyCloth(int grade) => Hsv(355f - grade * 3f, 0.65f, 0.75f - grade * 0.012f);

    public static readonly Color Skin = Color.Hex("#F1C27D");
    public static readonly Color Eye = Color.Hex("#1B1B24");
    public static readonly Color Ivory = Color.Hex("#F4EBD0");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color Steel = Color.Hex("#B8C2CC");
    public static readonly Color Wood = Color.Hex("#8B5A2B");
    public static readonly Color Stone = Color.Hex("#8D8D93");
    public static readonly Color AllyHp = Color.Hex("#4CE05A");
    public static readonly Color EnemyHp = Color.Hex("#FF4B3E");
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
