using System.Globalization;
using Mergefield.Game.Board;
using Mergefield.Game.Content;

namespace Mergefield.Simulation.Tuning;

/// <summary>
/// Tunes the level table one level at a time with the real game: every run's profile is kept at the start of level N,
/// candidate enemy lists for level N (steps of <see cref="EnemyLadder"/>) are played from those profiles only, the
/// one nearest the target win rate is kept, and the profiles it leaves behind start level N+1. A later level so sees
/// the coins and teams that the tuned levels before it pay out.
/// </summary>
public sealed class LevelTuner(SimulationSettings settings, TextWriter log)
{
    /// <summary>A level whose win rate lies in this band is left as it is.</summary>
    public const double KeepLow = 0.45, KeepHigh = 0.88;

    /// <summary>What a level too easy or too hard is moved towards; the tutorial's second level stays gentle.</summary>
    public static double TargetHarder(int level) => level <= LevelRules.LastTutorial ? 0.88 : 0.8;

    public const double TargetEasier = 0.6;

    /// <summary>The band the chosen list must meet when every run plays it.</summary>
    public const double CheckLow = 0.40, CheckHigh = 0.90;

    /// <summary>Runs the search plays of each candidate; the chosen one is then played by every run.</summary>
    public int SearchRuns { get; init; } = 32;

    /// <summary>Battles a run may spend on one candidate; far more only measures a list that is plainly too hard.</summary>
    public const int TriesPerLevel = 10;

    private const int MaxLadderSteps = 64;

    /// <summary>Where the first tuned level's search starts, in grades per enemy (the step the level before it needed, when resuming).</summary>
    public double InitialGradesPerEnemy { get; init; }

    private sealed record Outcome(int Attempts, int Wins, RunCheckpoint?[] Ends)
    {
        public double WinRate => Attempts == 0 ? 0 : (double)Wins / Attempts;
    }

    /// <summary>Tunes levels FirstLevel..LastLevel of the loaded table in place (levels before FirstLevel are only played) and returns the table.</summary>
    public LevelData Tune(int playFrom = 1)
    {
        // Tuned in place: the runs' worlds play this very table while it changes.
        var table = settings.LevelTable ?? GameContent.Tables.Levels;
        var starts = new RunCheckpoint?[settings.Runs];
        double gradesPerEnemy = InitialGradesPerEnemy; // how far the last tuned level moved: where the next one's search starts
        for (int level = playFrom; level <= settings.LastLevel; level++)
        {
            var original = table.levels[level - 1].enemies;
            var played = new Dictionary<string, Dictionary<int, (int Attempts, int Wins, RunCheckpoint? End)>>();
            var subset = Enumerable.Range(0, settings.Runs).Where(r => starts[r] is not null || level == playFrom).Take(SearchRuns).ToArray();
            var all = Enumerable.Range(0, settings.Runs).Where(r => starts[r] is not null || level == playFrom).ToArray();

            Outcome? PlayList(List<enemy_data>? list, int[] runs)
            {
                if (list is null) return null;
                string key = EnemyLadder.Describe(list);
                if (!played.TryGetValue(key, out var byRun)) played[key] = byRun = new();
                table.levels[level - 1].enemies = list;
                var missing = runs.Where(r => !byRun.ContainsKey(r)).ToArray();
                foreach (var (run, result) in PlayLevel(level, missing, starts)) byRun[run] = result;
                table.levels[level - 1].enemies = original;
                var mine = runs.Select(r => byRun[r]).ToList();
                return new Outcome(mine.Sum(m => m.Attempts), mine.Sum(m => m.Wins), runs.Select(r => byRun[r].End).ToArray());
            }
            Outcome? Play(int steps, int[] runs) => PlayList(EnemyLadder.Step(original, steps), runs);

            int chosen = 0;
            var tuned = EnemyLadder.Step(original, 0)!;
            if (level >= settings.FirstLevel)
            {
                double? Rate(int steps, int[] runs)
                {
                    var tried = Play(steps, runs);
                    log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  level {level} step {steps:+0;-0;0}: {(tried is null ? "off the table" : $"{tried.Wins}/{tried.Attempts}")} of {runs.Length} runs"));
                    return tried?.WinRate;
                }
                int guess = (int)Math.Round(gradesPerEnemy * original.Count);
                while (guess != 0 && EnemyLadder.Step(original, guess) is null) guess -= Math.Sign(guess);
                chosen = guess + Search(steps => Rate(guess + steps, subset), TargetHarder(level));
                // The search's runs can misjudge a level whose rate barely moves over the first steps: search again with every run.
                int found = chosen;
                if (Play(found, all)!.WinRate is < CheckLow or > CheckHigh) chosen = found + Search(steps => Rate(found + steps, all), TargetHarder(level));
                gradesPerEnemy = (double)chosen / original.Count;
                tuned = EnemyLadder.Step(original, chosen)!;

                // A cliff between two neighbouring steps: the easier one with one more, weaker enemy lies between them.
                double rate = Play(chosen, all)!.WinRate;
                if (rate is < CheckLow or > CheckHigh && EnemyLadder.Step(original, rate < CheckLow ? chosen - 1 : chosen) is { } easier)
                {
                    double target = TargetHarder(level);
                    double Miss(double r) => r is >= CheckLow and <= CheckHigh ? Math.Abs(r - target) : 1 + Math.Abs(r - target);
                    double best = Miss(rate);
                    foreach (var between in EnemyLadder.OneMoreEnemy(easier))
                    {
                        var tried = PlayList(between, all)!;
                        log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  level {level} {EnemyLadder.Describe(between)}: {tried.Wins}/{tried.Attempts}"));
                        if (Miss(tried.WinRate) < best) (best, tuned) = (Miss(tried.WinRate), between);
                    }
                }
            }
            var outcome = PlayList(tuned, all)!;
            table.levels[level - 1].enemies = tuned;
            var ends = new RunCheckpoint?[settings.Runs];
            for (int i = 0; i < all.Length; i++) ends[all[i]] = outcome.Ends[i];
            starts = ends;
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level}: {outcome.Wins}/{outcome.Attempts} = {outcome.WinRate:0%}, {EnemyLadder.Describe(original)} -> {EnemyLadder.Describe(tuned)}; {ends.Count(e => e is not null)} runs go on"));
        }
        return table;
    }

    /// <summary>The ladder step whose win rate is nearest the target, found by doubling the step and then halving the gap.</summary>
    internal static int Search(Func<int, double?> winRate, double targetHarder)
    {
        var seen = new Dictionary<int, double>();
        double? Rate(int k)
        {
            if (seen.TryGetValue(k, out var r)) return r;
            var got = winRate(k);
            if (got is { } v) seen[k] = v;
            return got;
        }

        double at0 = Rate(0)!.Value;
        if (at0 is >= KeepLow and <= KeepHigh) return 0;
        int dir = at0 > KeepHigh ? 1 : -1;
        double target = dir > 0 ? targetHarder : TargetEasier;
        bool Beyond(double r) => dir > 0 ? r <= target : r >= target;

        // inside: a step not yet past the target; outside: one past it, or where the ladder ends
        int inside = 0, outside = 0;
        for (int k = 1; k <= MaxLadderSteps; k *= 2)
        {
            outside = k;
            if (Rate(dir * k) is not { } r || Beyond(r)) break;
            inside = k;
        }
        while (outside - inside > 1)
        {
            int mid = (inside + outside) / 2;
            if (Rate(dir * mid) is not { } r || Beyond(r)) outside = mid;
            else inside = mid;
        }
        // Rates often fall off a cliff between two steps: a step inside the band beats a nearer one outside it.
        return seen.Where(p => Math.Sign(p.Key) == dir || p.Key == 0)
                   .OrderBy(p => p.Value is >= CheckLow and <= CheckHigh ? 0 : 1)
                   .ThenBy(p => Math.Abs(p.Value - target)).ThenByDescending(p => Math.Abs(p.Key)).First().Key;
    }

    /// <summary>Plays one level from each run's start (a fresh profile when it has none) on the settings' jobs.</summary>
    private List<(int Run, (int Attempts, int Wins, RunCheckpoint? End) Result)> PlayLevel(int level, int[] runs, RunCheckpoint?[] starts)
    {
        var levelSettings = settings with { FirstLevel = level, LastLevel = level, MaxTries = TriesPerLevel };
        var results = new (int Attempts, int Wins, RunCheckpoint? End)[runs.Length];
        RunScheduler.Play(runs.Length, settings.Jobs,
            i => starts[runs[i]] is { } from ? new PlayerRun(runs[i], levelSettings, from) : new PlayerRun(runs[i], levelSettings),
            (i, player) =>
            {
                var result = player.Result;
                foreach (var fault in result.Faults) lock (log) log.WriteLine($"level {level}: {fault}");
                bool won = result.Battles.Count > 0 && result.Battles[^1].Outcome == BattleOutcome.win;
                results[i] = (result.Battles.Count, result.Battles.Count(b => b.Outcome == BattleOutcome.win), won ? player.Checkpoint() : null);
            });
        return runs.Select((run, i) => (run, results[i])).ToList();
    }

    /// <summary>The table as levels.json writes it: one level a line.</summary>
    public static string Write(LevelData table)
    {
        var sb = new System.Text.StringBuilder("{\n  \"levels\": [\n");
        for (int i = 0; i < table.levels.Count; i++)
        {
            var lv = table.levels[i];
            var enemies = string.Join(", ", lv.enemies.Select(e => $"{{\"animal_type\": {(int)e.animal_type}, \"evolution\": {(int)e.evolution}}}"));
            sb.Append(CultureInfo.InvariantCulture, $"    {{\"name\": \"{lv.name}\", \"enemies\": [{enemies}]}}").Append(i + 1 < table.levels.Count ? ",\n" : "\n");
        }
        return sb.Append("  ]\n}\n").ToString();
    }
}
