using Mergefield.Engine.Serialization;
using Mergefield.Game.Board;

namespace Mergefield.Game.Content;

/// <summary>
/// The design tables shipped inside the game: content/data/stats.json (the stat table) and
/// content/data/levels.json (the level table). A damaged table is a build fault, so loading fails loudly,
/// naming the file and what is wrong, instead of starting a game that cannot be played.
///
/// Why the numbers are what they are:
/// - Every grade multiplies hp by about 2.6 and damage by about 2.4, so one fighter of grade g+1 has more than
///   four times the hp*dps of one of grade g: more than a pair of g even when the pair's numbers are combined
///   (both twice the hp and twice the dps). Merging never weakens the board.
/// - Humans throw from the back from the first cycle on, so they get about 1.66x the damage and half the hp of
///   the animal of their grade; animals are the tanks that walk into melee.
/// - hp grows a little faster than damage: fights last about 10 s early and about 30 s at the top grades.
///   Coins per hit are factor x damage x human grade x animal grade, so longer fights also pay more,
///   which keeps up with prices that grow with the square of the fighters placed.
/// - The top human damage (8.4M) times 15 x 15 stays below 2^31, so the per-hit coin product never overflows.
/// - Level 1 is one enemy animal e1 against the starting animal and the tutorial's human. Later levels were
///   laid out with a model player that merges everything, saves for the e4/e7 buttons from level 7 on and
///   takes no adverts, then tuned a grade at a time with the balance simulator's bot playing the real game
///   (`Mergefield tune-levels`): no level after the first is won every time, the hard ones about every other battle, so a
///   retry now and then is part of the game. Players who take the bonus adverts move faster; a player who only
///   buys single e1 fighters pays the growing prices and has to replay more. Enemies reach e10 by level 60; the
///   grades above are for players who keep merging. The model lives in the game tests (content/BalanceModel.cs)
///   and checks the shipped tables on every run.
/// </summary>
public static class GameTables
{
    public const string StatsFile = "stats.json";
    public const string LevelsFile = "levels.json";
    private const string ResourcePrefix = "Mergefield.content.";

    /// <summary>Per-hit coins use damage x 15 x 15 in 32 bits; no row may overflow that.</summary>
    public const int MaxDamage = int.MaxValue / (BoardLimits.GradeCount * BoardLimits.GradeCount);

    public static AnimalLevelData LoadStats() => LoadStats(StatsFile, ReadResource(StatsFile));

    public static LevelData LoadLevels() => LoadLevels(LevelsFile, ReadResource(LevelsFile));

    /// <summary>Parses and checks a table by its file name; for tests and tools.</summary>
    public static object Load(string fileName, string text) => fileName switch
    {
        StatsFile => LoadStats(fileName, text),
        LevelsFile => LoadLevels(fileName, text),
        _ => throw new InvalidDataException($"{fileName}: not a game table (expected {StatsFile} or {LevelsFile})."),
    };

    public static AnimalLevelData LoadStats(string fileName, string text)
    {
        var t = Parse<AnimalLevelData>(fileName, text);
        CheckRows(fileName, "human_levels", t.human_levels);
        CheckRows(fileName, "animal_levels", t.animal_levels);
        return t;
    }

    public static LevelData LoadLevels(string fileName, string text)
    {
        var d = Parse<LevelData>(fileName, text);
        if (d.levels is null || d.levels.Count == 0) Fail(fileName, "no levels");
        for (int i = 0; i < d.levels.Count; i++)
        {
            var lv = d.levels[i];
            string where = $"level {i + 1}";
            if (lv is null) Fail(fileName, $"{where} is null");
            if (lv.enemies is null || lv.enemies.Count == 0) Fail(fileName, $"{where} has no enemies");
            if (lv.enemies.Count > BoardLimits.EnemySlotCount)
                Fail(fileName, $"{where} has {lv.enemies.Count} enemies, the map has {BoardLimits.EnemySlotCount} slots");
            lv.name ??= "";
            for (int j = 0; j < lv.enemies.Count; j++)
            {
                var e = lv.enemies[j];
                if (e is null) Fail(fileName, $"{where}, enemy {j + 1} is null");
                if (!BoardLimits.IsKind(e.animal_type))
                    Fail(fileName, $"{where}, enemy {j + 1}: animal_type {(int)e.animal_type} is neither 0 (animal) nor 1 (human)");
                if (!BoardLimits.IsGrade(e.evolution))
                    Fail(fileName, $"{where}, enemy {j + 1}: evolution {(int)e.evolution} is outside 0..{BoardLimits.GradeCount - 1}");
            }
        }
        return d;
    }

    private static void CheckRows(string fileName, string list, List<dic_item>? rows)
    {
        if (rows is null) Fail(fileName, $"{list} is missing");
        if (rows.Count != BoardLimits.GradeCount)
            Fail(fileName, $"{list} has {rows.Count} rows, expected {BoardLimits.GradeCount} (one per grade)");
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r is null) Fail(fileName, $"{list} row {i} is null");
            if (r.hp <= 0) Fail(fileName, $"{list} row {i}: hp {r.hp} must be positive");
            if (r.damage <= 0) Fail(fileName, $"{list} row {i}: damage {r.damage} must be positive");
            if (r.damage > MaxDamage) Fail(fileName, $"{list} row {i}: damage {r.damage} exceeds {MaxDamage} (coin product overflows)");
        }
    }

    private static T Parse<T>(string fileName, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) Fail(fileName, "the file is empty");
        try
        {
            return JsonUtility.FromJson<T>(text);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"{fileName}: {e.Message}", e);
        }
    }

    /// <summary>A shipped table's text as it is embedded (what a sweep's manifest hashes).</summary>
    public static string TableText(string fileName) => ReadResource(fileName);

    private static string ReadResource(string fileName)
    {
        var asm = typeof(GameTables).Assembly;
        using var stream = asm.GetManifestResourceStream(ResourcePrefix + fileName)
            ?? throw new InvalidDataException($"{fileName}: not embedded in {asm.GetName().Name}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void Fail(string fileName, string fault) => throw new InvalidDataException($"{fileName}: {fault}.");
}
