using Mergefield.Desktop.Diagnostics;
using Mergefield.Desktop.Platform;
using Mergefield.Desktop.Startup;
using Mergefield.Engine.Storage;
using Mergefield.Game.Board;
using BattleRecord = Mergefield.Simulation.BattleRecord;
using Mergefield.Simulation;

namespace Mergefield.Desktop;

/// <summary>
/// <c>--autoplay</c>: the simulator's bot plays levels in the real window, through the mouse pointer, every frame drawn
/// by the real renderer. It ends with 0 once it has won the last level with no error logged and every check after each
/// battle held (those of the simulator), else with 1 and the level and the fault on stderr.
/// </summary>
internal static class Autoplay
{
    public const int ExitFailed = 1;

    /// <summary>A fresh profile starts at the first level asked for; a profile that has played keeps its own.</summary>
    public static void PrepareProfile(AutoplayPlan plan, IPreferenceStore prefs)
    {
        if (plan.FirstLevel > 1 && !prefs.HasKey("level_unlock")) prefs.SetInt("level_unlock", plan.FirstLevel.Value - 1);
    }

    public static int Play(AutoplayPlan plan, Options options, WindowFrame frame, IPreferenceStore prefs, FrameMeter? meter, BattleWarmup? warmup)
    {
        var hand = ((BotMouse)frame.Pointer.Mouse).Hand;
        var bot = new BotPlayer(new WindowSeat(frame, hand, options.StepsPerFrame, warmup), plan.Adverts);
        var log = frame.World.Log;
        int level = 0;
        try
        {
            bot.WaitForLevel(previous: null);
            level = bot.Control.cur_level;
            int first = plan.FirstLevel ?? level, last = plan.LastLevel ?? first + AutoplayPlan.DefaultLevels - 1;
            if (level != first) return Fail(log, level, $"the profile stands at level {level}, not at level {first} where --levels starts");
            int maxTries = new SimulationSettings().MaxTries;
            for (; level <= last; level++)
            {
                bool won = false;
                for (int attempt = 1; attempt <= maxTries && !won; attempt++)
                {
                    bot.Shop();
                    long before = bot.Coins;
                    string team = prefs.GetString("current_team");
                    var (outcome, seconds, _, _) = bot.Fight();
                    if (outcome == BattleOutcome.undecided) return Fail(log, level, $"the battle was not decided within {BotPlayer.BattleBoundSeconds} s");
                    bot.TakeResult();
                    var record = new BattleRecord(0, level, attempt, outcome, seconds, before, bot.Coins, team);
                    bot.LastBattleCoins = record.CoinsAfter - record.CoinsBefore;
                    Console.WriteLine($"autoplay: level {level}, battle {attempt}: {outcome} in {seconds:0.0} s, coins {before} -> {bot.Coins}");
                    var faults = Invariants.AfterBattle(frame.World, prefs, record).ToList();
                    if (faults.Count > 0) return Fail(log, level, string.Join("; ", faults));
                    won = outcome == BattleOutcome.win;
                }
                if (!won) return Fail(log, level, $"not won after {maxTries} battles");
            }
            meter?.Finish();
            Console.WriteLine($"autoplay: won level {last}");
            return 0;
        }
        catch (WindowClosedException e)
        {
            return Fail(log, level, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The bot's own fault, or the game's that reached it: either way the run failed at this level.
            return Fail(log, level, e.ToString());
        }
    }

    private static int Fail(Engine.Platform.Log log, int level, string why)
    {
        // Logged as an error, so it goes to stderr and into the data folder's log.
        log.Error($"autoplay failed at level {level}: {why}");
        return ExitFailed;
    }
}
