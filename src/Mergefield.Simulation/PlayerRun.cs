using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Mergefield.Game;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;

namespace Mergefield.Simulation;

/// <summary>
/// One player's journey: a fresh profile in memory, the real game from the start-up scene on, stepped at the fixed
/// 1/60 s with no window and no sleeping, played level after level by <see cref="BotPlayer"/>.
/// </summary>
public sealed class PlayerRun
{
    /// <summary>A battle not decided after this much play counts as undecided; the player then quits and starts the game again.</summary>
    public const float BattleBoundSeconds = BotPlayer.BattleBoundSeconds;

    // Every run sees the same calendar day, so the daily reward does not depend on when the command runs.
    private static readonly DateTime Today = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    private readonly int _run;
    private readonly SimulationSettings _settings;
    private readonly Action<BattleRecord>? _onBattle;
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly List<BattleRecord> _battles = new();
    private readonly List<string> _faults = new();
    private HeadlessHost _host = null!;
    private BotPlayer _bot = null!;

    /// <param name="profile">Fills the run's profile before the game starts (tests start from a given team); else it is fresh.</param>
    public PlayerRun(int run, SimulationSettings settings, Action<BattleRecord>? onBattle = null, Action<IPreferenceStore>? profile = null)
    {
        _run = run;
        _settings = settings;
        _onBattle = onBattle;
        profile?.Invoke(_prefs);
    }

    /// <summary>Goes on from where another run stood between two levels (the level tuner replays one level from many such points).</summary>
    public PlayerRun(int run, SimulationSettings settings, RunCheckpoint from) : this(run, settings, profile: from.Profile.CopyTo)
    {
        _battlesBefore = from.Battles;
        _lastBattleCoins = from.LastBattleCoins;
    }

    private readonly int _battlesBefore;
    private readonly long _lastBattleCoins;

    /// <summary>Where the run stands now: its profile, what the bot remembers, and the battles played so far.</summary>
    public RunCheckpoint Checkpoint()
    {
        var copy = new MemoryPreferenceStore();
        _prefs.CopyTo(copy);
        return new RunCheckpoint(copy, _bot?.LastBattleCoins ?? _lastBattleCoins, _battlesBefore + _battles.Count);
    }

    /// <summary>The seed of a run's world: apart for every run, fixed by the command's seed.</summary>
    public static int SeedOf(int seed, int run) => unchecked(seed * 7919 + run * 104729 + 17);

    public RunResult Play()
    {
        int? stuck = null;
        try
        {
            if (_settings.FirstLevel > 1 && !_prefs.HasKey("level_unlock")) _prefs.SetInt("level_unlock", LevelRules.UnlockFor(_settings.FirstLevel));
            StartGame();
            for (int level = _settings.FirstLevel; level <= _settings.LastLevel && stuck is null; level++)
                if (!PlayLevel(level)) stuck = level;
        }
        catch (Exception e)
        {
            _faults.Add($"run {_run}: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            Mergefield.Game.Framework.GameWorld.Detach();
        }
        return new RunResult(_run, _battles, stuck, _faults);
    }

    /// <summary>Battles on until the level is won; false when the run is stuck on it.</summary>
    private bool PlayLevel(int level)
    {
        for (int attempt = 1; attempt <= _settings.MaxTries; attempt++)
        {
            _bot.Shop();
            long before = _bot.Coins;
            string team = _prefs.GetString("current_team");
            var (outcome, seconds) = _bot.Fight();
            if (outcome == BattleOutcome.undecided) StartGame();
            else _bot.TakeResult();
            var record = new BattleRecord(_run, level, attempt, outcome, seconds, before, _bot.Coins, team);
            _bot.LastBattleCoins = record.CoinsAfter - record.CoinsBefore;
            _battles.Add(record);
            foreach (var fault in Invariants.AfterBattle(_host.World, _prefs, record))
                _faults.Add($"run {_run}, level {level}, try {attempt}: {fault}");
            _onBattle?.Invoke(record);
            if (outcome == BattleOutcome.win) return true;
        }
        return false;
    }

    /// <summary>A new run of the game process on the run's profile (also how a player gets out of a battle that never ends).</summary>
    private void StartGame()
    {
        var device = new DeviceInfo { Now = static () => Today };
        _host = new HeadlessHost(SeedOf(_settings.Seed, _run) + _battlesBefore + _battles.Count, _prefs, device);
        // A new game process leaves the bot with nothing remembered.
        _bot = new BotPlayer(new HeadlessSeat(_host), _settings.Adverts, _battles.Count == 0 ? _lastBattleCoins : 0);
        GameBootstrap.Start(_host.World);
        _bot.WaitForLevel(previous: null);
    }
}

/// <summary>A run between two levels: a copy of its profile, the coins its last battle paid (the bot saves by them), its battles so far.</summary>
public sealed record RunCheckpoint(MemoryPreferenceStore Profile, long LastBattleCoins, int Battles);
