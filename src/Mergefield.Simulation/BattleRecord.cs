namespace Mergefield.Simulation;

public enum BattleOutcome
{
    win,
    lose,
    /// <summary>Not decided within <see cref="PlayerRun.BattleBoundSeconds"/>.</summary>
    undecided,
}

/// <summary>One battle of one run, as a row of runs.csv.</summary>
/// <param name="Level">The level of the journey (past the last level of the table, the last one repeats).</param>
/// <param name="Try">1 for the first battle of the level in this run.</param>
/// <param name="CoinsAfter">The balance once the next level has loaded (battle coins and any bonus included).</param>
/// <param name="Team">The saved team at the start of the battle, as the profile holds it.</param>
/// <param name="Economy">Prices, spending and income of the row; null where a test builds rows by hand.</param>
/// <param name="Faults">What the checks found after this battle (and a fault that ended the run, on its last row).</param>
public sealed record BattleRecord(int Run, int Level, int Try, BattleOutcome Outcome, float BattleSeconds, long CoinsBefore, long CoinsAfter, string Team,
    BattleEconomy? Economy = null, IReadOnlyList<string>? Faults = null);

/// <summary>What one run did: its battles, where it stopped, and any fault the checks found.</summary>
/// <param name="Policy">The kind of player the run was (<see cref="PlayerPolicies.Names"/>).</param>
public sealed record RunResult(int Run, IReadOnlyList<BattleRecord> Battles, int? StuckAtLevel, IReadOnlyList<string> Faults, string Policy = "saver");
