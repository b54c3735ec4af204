using Mergefield.Game.Board;

namespace Mergefield.Simulation.Tuning;

/// <summary>
/// The small steps a level's enemy list is tuned by, one enemy one grade at a time, so a level keeps its kinds,
/// its order and its size: harder raises the first enemy of the lowest grade, easier lowers the last enemy of the
/// highest grade.
/// </summary>
public static class EnemyLadder
{
    /// <summary>The list <paramref name="steps"/> steps harder (above 0) or easier (below 0); null when a grade would leave the table.</summary>
    public static List<enemy_data>? Step(IReadOnlyList<enemy_data> enemies, int steps)
    {
        var list = enemies.Select(e => new enemy_data(e.animal_type, e.evolution)).ToList();
        for (int i = 0; i < Math.Abs(steps); i++)
        {
            int at = steps > 0 ? IndexOfFirstLowest(list) : IndexOfLastHighest(list);
            int grade = (int)list[at].evolution + Math.Sign(steps);
            if (!BoardLimits.IsGrade((evolution)grade)) return null;
            list[at].evolution = (evolution)grade;
        }
        return list;
    }

    /// <summary>
    /// Finer than a step: the list with one more enemy at the end, an animal or a human of its lowest grade or one or
    /// two grades below (none when the map's slots are full).
    /// </summary>
    public static IEnumerable<List<enemy_data>> OneMoreEnemy(IReadOnlyList<enemy_data> enemies)
    {
        if (enemies.Count >= BoardLimits.EnemySlotCount) yield break;
        int lowest = enemies.Min(e => (int)e.evolution);
        for (int grade = lowest; grade >= Math.Max(0, lowest - 2); grade--)
            foreach (var kind in new[] { animal_type.animal, animal_type.human })
            {
                var list = enemies.Select(e => new enemy_data(e.animal_type, e.evolution)).ToList();
                list.Add(new enemy_data(kind, (evolution)grade));
                yield return list;
            }
    }

    /// <summary>A list the way the level table writes it: a4 h4 a3 (a for animal, h for human, then the grade from 0).</summary>
    public static string Describe(IEnumerable<enemy_data> enemies) =>
        string.Join(' ', enemies.Select(e => (e.animal_type == animal_type.animal ? "a" : "h") + ((int)e.evolution).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private static int IndexOfFirstLowest(List<enemy_data> list)
    {
        int at = 0;
        for (int i = 1; i < list.Count; i++)
            if (list[i].evolution < list[at].evolution) at = i;
        return at;
    }

    private static int IndexOfLastHighest(List<enemy_data> list)
    {
        int at = 0;
        for (int i = 1; i < list.Count; i++)
            if (list[i].evolution >= list[at].evolution) at = i;
        return at;
    }
}
