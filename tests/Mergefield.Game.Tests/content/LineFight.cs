using Mergefield.Game.Board;

namespace Mergefield.Game.Tests.Content;

/// <summary>
/// A small model of the battle rules on one line, to check the design tables: every fighter acts every 4/3 s;
/// animals walk at 3 units/s to the nearest living foe and, once touching, strike after a 0.53 s pause and then
/// every 4/3 s; humans throw at the nearest foe every 4/3 s from 4/3 s on, the projectile landing 0.5 s later
/// on its target if that still lives. Not the game's fighters, just their rhythm.
/// </summary>
internal static class LineFight
{
    private const float Dt = 1f / 60f;
    private const float Touch = 1.2f;

    public sealed record Result(bool AlliesWon, int AllySurvivors, float Seconds);

    private sealed class F
    {
        public required bool Ally;
        public required animal_type Kind;
        public required float Z;
        public required int Hp;
        public required int Damage;
        public float Wait;
        public bool Touching;
    }

    public static Result Run((animal_type Kind, float Z)[] allies, (animal_type Kind, float Z)[] enemies, AnimalLevelData stats, level lv)
    {
        var all = new List<F>();
        foreach (var (k, z) in allies) all.Add(Make(true, k, evolution.e1, z, stats));
        for (int i = 0; i < enemies.Length; i++) all.Add(Make(false, lv.enemies[i].animal_type, lv.enemies[i].evolution, enemies[i].Z, stats));
        var shots = new List<(float At, F Target, int Damage)>();
        float t = 0;
        while (t < 120 && all.Any(f => f.Ally && f.Hp > 0) && all.Any(f => !f.Ally && f.Hp > 0))
        {
            foreach (var f in all)
            {
                if (f.Hp <= 0) continue;
                var foe = all.Where(o => o.Ally != f.Ally && o.Hp > 0).MinBy(o => Math.Abs(o.Z - f.Z));
                if (foe is null) continue;
                if (f.Kind == animal_type.human)
                {
                    f.Wait -= Dt;
                    if (f.Wait <= 0) { shots.Add((t + 0.5f, foe, f.Damage)); f.Wait += AnimalLevelData.AttackDuration; }
                    continue;
                }
                float d = Math.Abs(foe.Z - f.Z);
                if (!f.Touching && d > Touch) { f.Z += Math.Sign(foe.Z - f.Z) * Math.Min(AnimalLevelData.MoveSpeed * Dt, d - Touch * 0.99f); continue; }
                if (!f.Touching) { f.Touching = true; f.Wait = AnimalLevelData.AttackDuration - 0.8f; }
                f.Wait -= Dt;
                if (f.Wait <= 0) { foe.Hp -= f.Damage; f.Wait += AnimalLevelData.AttackDuration; if (foe.Hp <= 0) f.Touching = false; }
            }
            for (int i = shots.Count - 1; i >= 0; i--)
                if (shots[i].At <= t) { if (shots[i].Target.Hp > 0) shots[i].Target.Hp -= shots[i].Damage; shots.RemoveAt(i); }
            t += Dt;
        }
        bool won = all.Any(f => f.Ally && f.Hp > 0) && all.All(f => f.Ally || f.Hp <= 0);
        return new Result(won, all.Count(f => f.Ally && f.Hp > 0), t);
    }

    private static F Make(bool ally, animal_type kind, evolution grade, float z, AnimalLevelData stats)
    {
        var s = stats.getData(kind, grade);
        return new F { Ally = ally, Kind = kind, Z = z, Hp = s.hp, Damage = s.damage, Wait = kind == animal_type.human ? AnimalLevelData.AttackDuration : 0 };
    }
}
