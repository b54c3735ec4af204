using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;
using Mergefield.Engine.Storage;
using Mergefield.Game;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;

namespace Mergefield.Simulation;

/// <summary>
/// One player's journey: a fresh profile in memory, the real game from the start-up scene on, stepped at the fixed
/// 1/60 s with no window and no sleeping. The player shops by its <see cref="IPlayerPolicy"/>, presses FIGHT, takes
/// the result popup's plain reward (and the adverts it watches) and presses Next, level after level.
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
    private readonly CoinLedger _ledger = new();
    private HeadlessHost _host = null!;
    private BotPlayer _bot = null!;

    /// <param name="profile">Fills the run's profile before the game starts (tests start from a given team); else it is fresh.</param>
    public PlayerRun(int run, SimulationSettings settings, Action<BattleRecord>? onBattle = null, Action<IPreferenceStore>? profile = null, int battlesBefore = 0)
    {
        _run = run;
        _settings = settings;
        _onBattle = onBattle;
        profile?.Invoke(_prefs);
        _battlesBefore = battlesBefore;
        // A fresh profile reaches a later first level as a player would, by playing the levels before it.
        _leadIn = profile is null && settings.FirstLevel > 1;
        _policyName = settings.Policy.For(run);
        // Its own numbers, started apart for every run and every point a run is taken up again from.
        _policy = PlayerPolicies.Create(_policyName, unchecked(SeedOf(settings.Seed, run) * 31 + battlesBefore), settings.Watches(AdvertKinds.free));
    }

    private readonly string _policyName;
    private readonly IPlayerPolicy _policy;

    /// <summary>Goes on from where another run stood between two levels (the level tuner replays one level from many such points).</summary>
    public PlayerRun(int run, SimulationSettings settings, RunCheckpoint from, Action<BattleRecord>? onBattle = null)
        : this(run, settings, onBattle, from.Profile.CopyTo, from.Battles)
    {
        _lastBattleCoins = from.LastBattleCoins;
    }

    private readonly int _battlesBefore;
    private readonly bool _leadIn;

    /// <summary>Every battle this run played, the levels before the first recorded one included (the seeds of its game processes count them).</summary>
    private int _played;
    private readonly long _lastBattleCoins;

    /// <summary>Where the run stands now: its profile, what the bot remembers, and the battles played so far.</summary>
    public RunCheckpoint Checkpoint()
    {
        var copy = new MemoryPreferenceStore();
        _prefs.CopyTo(copy);
        return new RunCheckpoint(copy, _bot?.LastBattleCoins ?? _lastBattleCoins, _battlesBefore + _played);
    }

    /// <summary>The seed of a run's world: apart for every run, fixed by the command's seed.</summary>
    public static int SeedOf(int seed, int run) => unchecked(seed * 7919 + run * 104729 + 17);

    /// <summary>Plays the whole run on the calling thread.</summary>
    public RunResult Play()
    {
        while (PlayNextLevel()) { }
        return Result;
    }

    private long _nextLevel;
    private bool _started, _ended;
    private int? _stuck;

    /// <summary>What the run did so far (all of it once <see cref="PlayNextLevel"/> has said the run ended).</summary>
    public RunResult Result => new(_run, _battles, _stuck, _faults, _policyName);

    /// <summary>
    /// Plays the run's next level on the calling thread, which may be another thread each time (the world is bound to
    /// the thread for this level only); false once the run has ended: its last level won, stuck, or a fault.
    /// </summary>
    public bool PlayNextLevel()
    {
        if (_ended) return false;
        try
        {
            if (!_started)
            {
                _started = true;
                _nextLevel = _leadIn ? 1 : _settings.FirstLevel;
                if (!_leadIn && _settings.FirstLevel > 1 && !_prefs.HasKey("level_unlock")) _prefs.SetInt("level_unlock", LevelRules.UnlockFor(_settings.FirstLevel));
                StartGame();
            }
            else Mergefield.Game.Framework.GameWorld.Attach(_host.World);
            int level = (int)_nextLevel++;
            if (!PlayLevel(level)) _stuck = level;
            _ended = _stuck is not null || _nextLevel > _settings.LastLevel;
        }
        catch (Exception e)
        {
            string fault = $"run {_run}: {e.GetType().Name}: {e.Message}";
            _faults.Add(fault);
            // On the run's last row too, so runs.csv alone tells every fault.
            if (_battles.Count > 0) _battles[^1] = _battles[^1] with { Faults = [.. _battles[^1].Faults ?? [], fault] };
            _ended = true;
        }
        finally
        {
            Mergefield.Game.Framework.GameWorld.Detach();
        }
        return !_ended;
    }

    /// <summary>Battles on until the level is won; false when the run is stuck on it.</summary>
    private bool PlayLevel(int level)
    {
        for (int attempt = 1; attempt <= _settings.MaxTries; attempt++)
        {
            _bot.Shop();
            long before = _bot.Coins;
            string team = _prefs.GetString("current_team");
            var board = Board();
            var (outcome, seconds, allyHealth, enemyHealth) = _bot.Fight();
            if (outcome == BattleOutcome.undecided) StartGame();
            else _bot.TakeResult();
            _ledger.Account(_bot.Coins, CoinSource.battle);
            var record = new BattleRecord(_run, level, attempt, outcome, seconds, before, _bot.Coins, team, Economy(board, allyHealth, enemyHealth));
            _bot.LastBattleCoins = record.CoinsAfter - record.CoinsBefore;
            var faults = Invariants.AfterBattle(_host.World, _prefs, record).Select(f => $"run {_run}, level {level}, try {attempt}: {f}").ToList();
            if (faults.Count > 0) record = record with { Faults = faults };
            _faults.AddRange(faults);
            _played++;
            // The levels played to reach the first one asked for are not its figures.
            if (level >= _settings.FirstLevel)
            {
                _battles.Add(record);
                _onBattle?.Invoke(record);
            }
            if (outcome == BattleOutcome.win) return true;
        }
        return false;
    }

    /// <summary>The shop and board as the battle starts: the e1 prices, the second button's price when it was offered, spawns and best grades.</summary>
    private (long Animal, long Human, long? Second, int AnimalSpawns, int HumanSpawns, int BestAnimal, int BestHuman) Board()
    {
        var c = _bot.Control;
        var ui = _bot.Ui;
        var second = _bot.TakeSecondOffer();
        return (c.price_animal, c.price_human, second, ui.animal_spawn_count, ui.human_spawn_count, ui.animal_level, ui.human_level);
    }

    private BattleEconomy Economy((long Animal, long Human, long? Second, int AnimalSpawns, int HumanSpawns, int BestAnimal, int BestHuman) b, long allyHealth, long enemyHealth)
    {
        var (spent, paid) = _ledger.Close();
        return new BattleEconomy(b.Animal, b.Human, b.Second, spent[(int)Purchase.fighter], spent[(int)Purchase.trap], spent[(int)Purchase.upgrade],
            paid[(int)CoinSource.battle], paid[(int)CoinSource.bonus], paid[(int)CoinSource.evolution], paid[(int)CoinSource.daily], paid[(int)CoinSource.addcoin],
            b.AnimalSpawns, b.HumanSpawns, b.BestAnimal, b.BestHuman, allyHealth, enemyHealth);
    }

    /// <summary>A new run of the game process on the run's profile (also how a player gets out of a battle that never ends).</summary>
    private void StartGame()
    {
        var device = new DeviceInfo { Now = static () => Today };
        // Adverts that do not always come draw from the world's numbers, so the usual fakes unless a fill rate is asked for.
        Func<World, ServiceSet>? services = _settings.AdvertFill >= 1 ? null
            : w => ServiceSet.CreateFakes(w, new HouseAdSettings { LoadDelaySeconds = 0, BannerRefreshSeconds = 0, FillRate = _settings.AdvertFill });
        _host = new HeadlessHost(SeedOf(_settings.Seed, _run) + _battlesBefore + _played, _prefs, device, services: services);
        if (_settings.LevelTable is { } table) Mergefield.Game.Content.GameContent.UseLevels(_host.World, table);
        // A new game process leaves the bot with nothing remembered.
        _bot = new BotPlayer(new HeadlessSeat(_host), _settings.Adverts, _policy, _played == 0 ? _lastBattleCoins : 0, _ledger);
        GameBootstrap.Start(_host.World);
        _bot.WaitForLevel(previous: null);
        _ledger.Reset(_bot.Coins);
    }
}

/// <summary>A run between two levels: a copy of its profile, the coins its last battle paid (the bot saves by them), its battles so far.</summary>
public sealed record RunCheckpoint(MemoryPreferenceStore Profile, long LastBattleCoins, int Battles);
