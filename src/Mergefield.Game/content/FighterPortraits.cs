using System.Globalization;
using Mergefield.Game.Board;

namespace Mergefield.Game.Content;

/// <summary>
/// Sprite names for pictures of the fighters themselves ("fighter:animal:5"): the window renders each one once
/// from the fighter's own model, so the popups show exactly what stands on the board.
/// </summary>
public static class FighterPortraits
{
    public const string Prefix = "fighter:";

    public static string For(animal_type kind, int grade) =>
        Prefix + (kind == animal_type.human ? "human" : "animal") + ":" + (grade + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a portrait name back; false for any other sprite name.</summary>
    public static bool TryParse(string? name, out animal_type kind, out int grade)
    {
        kind = animal_type.animal;
        grade = 0;
        if (name is null || !name.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var parts = name[Prefix.Length..].Split(':');
        if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int shown) || shown < 1 || shown > 15)
            return false;
        if (parts[0] == "human") kind = animal_type.human;
        else if (parts[0] != "animal") return false;
        grade = shown - 1;
        return true;
    }
}
