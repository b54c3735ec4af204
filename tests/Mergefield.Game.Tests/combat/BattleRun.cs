using System.Numerics;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Content;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Combat;

/// <summary>How one battle went: the outcome, how long it took, and how far any fighter strayed from the field.</summary>
internal sealed record BattleResult(int Level, int StepsPerSecond, winstatus Outcome, float Seconds, float WorstStray, string Team)
{
    public override string ToString() =>
        $"level {Level + 1} at {StepsPerSecond}/s: {Outcome} after {Seconds:0.0} s, stray {WorstStray:0.00}, team {Team}";
}

/// <summary>Plays whole battles headless at a chosen step rate, from a saved team, watching every fighter's position.</summary>
internal static class BattleRun
{
    /// <summary>A team of three to eight fighters on distinct cells, graded around the strongest enemy of the level.</summary>
    public static (string Team, int AnimalLevel, int HumanLevel) RandomTeam(int level, Random random)
    {
        var enemies = GameContent.Tables.Levels.levels[level].enemies;
        int top = enemies.Count == 0 ? 0 : enemies.Max(e => (int)e.evolution);
        int count = random.Next(3, 9);
        var cells = Enumerable.Range(0, BoardLimits.CellCount).OrderBy(_ => random.Next()).Take(count).ToList();
        var entries = new List<string>();
        int animalTop = 0, humanTop = 0;
        foreach (int cell in cells)
        {
            int type = random.Next(2);
            int grade = Math.Clamp(top + random.Next(-2, 2), 0, 14);
            if (type == 0) animalTop = Math.Max(animalTop, grade);
            else humanTop = Math.Max(humanTop, grade);
            entries.Add(Battles.E(type, grade, cell));
        }
        return (string.Join(",", entries), animalTop + 1, humanTop + 1);
    }

    /// <summary>Starts the level with the team and steps the battle at the given rate until it is decided or the time is up.</summary>
    public static BattleResult Play(int level, string team, int animalLevel, int humanLevel, int stepsPerSecond, float maxSeconds, int seed = 7)
    {
        var game = Battles.WithTeam(level, team, p =>
        {
            p.SetInt("animal_level", animalLevel);
            p.SetInt("human_level", humanLevel);
        }, seed);
        var control = game.Control;
        control.StartBattle();
        float step = 1f / stepsPerSecond, elapsed = 0f, stray = 0f;
        while (control.winstatus == winstatus.none && elapsed < maxSeconds)
        {
            game.Host.Step(step);
            elapsed += step;
            stray = MathF.Max(stray, Stray(control));
        }
        return new BattleResult(level, stepsPerSecond, control.winstatus, elapsed, stray, team);
    }

    /// <summary>How far the fighter farthest outside the battlefield stands beyond its edge (0 when all are on it).</summary>
    public static float Stray(LevelControl control)
    {
        float worst = 0f;
        foreach (var a in control.allies) worst = MathF.Max(worst, Battlefield.Outside(a.Transform.Position));
        foreach (var a in control.allies_dead) worst = MathF.Max(worst, Battlefield.Outside(a.Transform.Position));
        foreach (var e in control.enemies) worst = MathF.Max(worst, Battlefield.Outside(e.Transform.Position));
        foreach (var e in control.enemies_dead) worst = MathF.Max(worst, Battlefield.Outside(e.Transform.Position));
        return worst;
    }
}
