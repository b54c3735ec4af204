namespace Mergefield.Game.Meta;

/// <summary>The bonus factor: by level after a win; by level plus a losing-streak step after a loss.</summary>
public partial class WinPopup
{
    /// <summary>The factor after winning level <paramref name="level"/> (1-based); level 1 keeps <paramref name="current"/>.</summary>
    public static float WinFactor(int level, float current) => level switch
    {
        <= 1 => current,
        <= 4 => 1.5f,
        <= 6 => 2f,
        <= 9 => 5f,
        <= 14 => 10f,
        <= 16 => 15f,
        <= 18 => 20f,
        <= 20 => 22f,
        21 => 20f,
        <= 24 => 10f,
        _ => 6f,
    };

    /// <summary>The factor after losing level <paramref name="level"/>, before the streak step; levels 1 to 4 keep <paramref name="current"/>.</summary>
    public static float LossFactor(int level, float current) => level switch
    {
        <= 4 => current,
        <= 6 => 2f,
        <= 9 => 4f,
        <= 11 => 7f,
        <= 14 => 13f,
        <= 20 => 15f,
        21 => 18f,
        22 => 10f,
        _ => 6f,
    };

    /// <summary>What a streak of <paramref name="losses"/> losses in a row (this one included) adds to the factor.</summary>
    public static float StreakStep(int losses) => losses switch
    {
        <= 0 => 0f,
        1 => 1f,
        2 => 1.5f,
        3 => 3f,
        4 => 4f,
        5 => 7f,
        6 => 10f,
        7 => 15f,
        8 => 20f,
        9 => 25f,
        _ => 30f,
    };

    /// <summary>Losses at the end of the outcome list, counted back to the last win.</summary>
    public static int LosingStreak(IReadOnlyList<bool> outcomes)
    {
        int k = 0;
        for (int i = outcomes.Count - 1; i >= 0 && !outcomes[i]; i--) k++;
        return k;
    }
}
