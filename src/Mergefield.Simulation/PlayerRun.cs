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
    private CoinSource _paying = CoinSource.battle;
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
        return new RunCheckpoint(copy, _hands?.LastBattleCoins ?? _lastBattleCoins, _battlesBefore + _played);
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
                if (!_leadIn && _settings.FirstLevel > 1 && !_prefs.HasKey("level_unlock")) _prefs.SetInt("level_unlock", _settings.FirstLevel - 1);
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
            var (outcome, seconds, allyHealth, enemyHealth) = Fight();
            if (outcome == BattleOutcome.undecided) StartGame();
            else TakeResult();
            _ledger.Account(_hands.Coins, CoinSource.battle);
            var record = new BattleRecord(_run, level, attempt, outcome, seconds, before, _hands.Coins, team, Economy(board, allyHealth, enemyHealth));
            _hands.LastBattleCoins = record.CoinsAfter - record.CoinsBefore;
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
        var c = _hands.Control;
        var ui = _hands.Ui;
        var second = _secondOffered;
        _secondOffered = null;
        return (c.price_animal, c.price_human, second, ui.animal_spawn_count, ui.human_spawn_count, ui.animal_level, ui.human_level);
    }

    /// <summary>The price on the cheaper second (e4/e7) button last seen in this battle's shop; null while none was shown.</summary>
    private long? _secondOffered;

    private void NoteSecondOffer()
    {
        var c = _hands.Control;
        long? second = null;
        foreach (var (shown, seven, price) in new[] { (c.buy_animal2, c.i_animal7, c.price_animal), (c.buy_human2, c.i_human7, c.price_human) })
            if (Hands.Shown(shown))
            {
                long p = Mergefield.Game.Board.ShopPrices.Times(price, Hands.Shown(seven) ? c.bonus_price7 : c.bonus_price4);
                second = second is { } s ? Math.Min(s, p) : p;
            }
        if (second is not null) _secondOffered = second;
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
        // The bot's hands press buttons directly; with no pointer there is no hover to look for every frame.
        _host.Pointer.Present = false;
        if (_settings.LevelTable is { } table) Mergefield.Game.Content.GameContent.UseLevels(_host.World, table);
        // A game started again after an undecided battle leaves the bot with nothing remembered.
        _hands = new Hands(_host) { LastBattleCoins = _played == 0 ? _lastBattleCoins : 0 };
        GameBootstrap.Start(_host.World);
        WaitForLevel(previous: null);
        _ledger.Reset(_hands.Coins);
    }

    /// <summary>Steps until a new level scene has loaded and its fighters have registered.</summary>
    private void WaitForLevel(LevelControl? previous)
    {
        _host.StepUntil(() => LevelControl.instance is { cur_level: > 0 } c && c != previous && c.IsAlive
                                && c.allies.Count == c.currentTeam.positions.Count, LoadBoundFrames);
        _host.StepFrames(2);
    }

    private void Shop()
    {
        var h = _hands;
        float look = LookSeconds(h.Control.cur_level) + _policy.ExtraLookSeconds();
        for (int frames = 0; frames < ShopBoundFrames; frames++)
        {
            if (!CloseOpenPopups())
            {
                _host.Step();
                _ledger.Account(h.Coins, _paying);
                continue;
            }
            _ledger.Account(h.Coins, _paying);
            if (_settings.Watches(AdvertKinds.addcoin) && Hands.Shown(_host.World.Scenes.Find("btn_add_coin")) && h.FirstTimeThisLevel("btn_add_coin"))
            {
                var paying = _paying;
                h.WatchAdvert("btn_add_coin");
                _ledger.Account(h.Coins, CoinSource.addcoin);
                _paying = paying;
                continue;
            }
            NoteSecondOffer();
            var (traps, trapLevels) = (h.Control.currentTrap.levels.Count, h.Control.currentTrap.levels.Sum());
            if (_policy.Act(h))
            {
                var bought = h.Control.currentTrap.levels.Count > traps ? Purchase.trap
                    : h.Control.currentTrap.levels.Sum() > trapLevels ? Purchase.upgrade : Purchase.fighter;
                _ledger.Account(h.Coins, _paying, bought);
                _host.StepFrames(_policy.FramesAfterAction());
                continue;
            }
            if (h.Control.life_time >= look && h.Press("btn_start") && h.Control.ally_hp > 0)
            {
                _ledger.Account(h.Coins, _paying);
                _paying = CoinSource.battle;
                return;
            }
            _host.Step();
        }
        var t = h.Control.tutorial;
        var open = new[] { h.Ui.DailyRewardPopup, h.Ui.NewLevelPopup, h.Ui.RatingPopup, h.Ui.GiftPopup, h.Ui.NewMapPopup }
            .Where(p => p is not null && p.GameObject.ActiveSelf).Select(p => p!.GetType().Name);
        throw new TimeoutException($"level {h.Control.cur_level}: the bot could not start the battle within {ShopBoundFrames / 60} s " +
                                   $"(tutorial done {t.CompleteTutorial()}, start shown {Hands.Shown(h.Control.btn_start)}, {h.Allies.Count} fighters, " +
                                   $"open: {string.Join(", ", open)})");
    }

    /// <summary>Steps the battle until it is decided or the bound is reached; the seconds are those of play.</summary>
    private (BattleOutcome, float, long AllyHealth, long EnemyHealth) Fight()
    {
        var control = _hands.Control;
        int bound = (int)(BattleBoundSeconds / Frame);
        bool reinforced = !_settings.Watches(AdvertKinds.reinforce);
        long allyHealth = 0, enemyHealth = 0;
        for (int frames = 1; frames <= bound; frames++)
        {
            _host.Step();
            if (frames == 1) (allyHealth, enemyHealth) = (control.ally_hp, control.enemy_hp);
            // When watching adverts, one reinforcement a battle, as soon as its button shows.
            if (!reinforced) reinforced = _hands.Press("btn_ally_in_battle");
            if (control.winstatus != winstatus.none)
                return (control.winstatus == winstatus.win ? BattleOutcome.win : BattleOutcome.lose, frames * Frame, allyHealth, enemyHealth);
        }
        return (BattleOutcome.undecided, BattleBoundSeconds, allyHealth, enemyHealth);
    }

    /// <summary>Waits for the result popup, takes the bonus when watching adverts, presses Next and waits for the next level.</summary>
    private void TakeResult()
    {
        var control = _hands.Control;
        var popup = (WinPopup)_hands.Ui.WinPopup!;
        _host.StepUntil(() => popup.GameObject.ActiveSelf && popup.main.LocalScale.X >= 1f, PopupBoundFrames);
        _ledger.Account(_hands.Coins, CoinSource.battle);
        if (_settings.Watches(AdvertKinds.bonus) && Hands.Press(popup, "btn_bonus_coin"))
        {
            for (int i = 0; i < PopupBoundFrames && !popup.got_bonus; i++) _host.Step(); // a failed advert leaves the plain reward
            _ledger.Account(_hands.Coins, CoinSource.bonus);
        }
        _host.StepUntil(() => Hands.Press(popup, "btn_next") || Hands.Press(popup, "btn_next_lose_lv3"), PopupBoundFrames);
        WaitForLevel(control);
    }

    /// <summary>
    /// Deals with the popups that open between battles: the daily reward is claimed, the others are closed (after
    /// their advert, when watching). False while a popup still needs frames before the board is free again.
    /// </summary>
    private bool CloseOpenPopups()
    {
        var ui = _hands.Ui;
        if (ui.DailyRewardPopup is DailyReward daily && daily.GameObject.ActiveSelf)
        {
            _paying = CoinSource.daily;
            if (!daily.claimed && !(_settings.Watches(AdvertKinds.daily) && Hands.Press(daily, "btn_claimx2"))) Hands.Press(daily, "btn_claim");
            return false;
        }
        if (ui.NewLevelPopup is NewLevelPopup evolved && evolved.GameObject.ActiveSelf)
        {
            if (_settings.Watches(AdvertKinds.evolution))
            {
                if (evolved.coin_add_video == 0) return false; // the offer shows half a second after opening
                _paying = CoinSource.evolution;
                Hands.Press(evolved, "btn_ad");
            }
            evolved.Hide();
        }
        foreach (var other in new[] { ui.RatingPopup, ui.GiftPopup, ui.NewMapPopup })
            if (other is not null && other.GameObject.ActiveSelf) other.Hide();
        return true;
    }
}

/// <summary>A run between two levels: a copy of its profile, the coins its last battle paid (the bot saves by them), its battles so far.</summary>
public sealed record RunCheckpoint(MemoryPreferenceStore Profile, long LastBattleCoins, int Battles);
