using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Mergefield.Game;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;

namespace Mergefield.Simulation;

/// <summary>
/// One player's journey: a fresh profile in memory, the real game from the start-up scene on, stepped at the fixed
/// 1/60 s with no window and no sleeping. The bot shops with <see cref="ShopPolicy"/>, presses FIGHT, takes the
/// result popup's plain reward (and every advert, when asked) and presses Next, level after level.
/// </summary>
public sealed class PlayerRun
{
    /// <summary>A battle not decided after this much play counts as undecided; the player then quits and starts the game again.</summary>
    public const float BattleBoundSeconds = 300f;

    /// <summary>
    /// A player looks at a new level a moment before pressing FIGHT: until the game has decided whether the start
    /// button stands (after 2 s on the first two levels, where the tutorial's hints come up, else after 0.5 s).
    /// </summary>
    private static float LookSeconds(int level) => level <= 2 ? 2.1f : 0.6f;

    private const float Frame = HeadlessHost.FrameSeconds;
    private const int LoadBoundFrames = 60 * 30, ShopBoundFrames = 60 * 60, PopupBoundFrames = 60 * 30;

    // Every run sees the same calendar day, so the daily reward does not depend on when the command runs.
    private static readonly DateTime Today = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    private readonly int _run;
    private readonly SimulationSettings _settings;
    private readonly Action<BattleRecord>? _onBattle;
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly List<BattleRecord> _battles = new();
    private readonly List<string> _faults = new();
    private HeadlessHost _host = null!;
    private Hands _hands = null!;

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
        return new RunCheckpoint(copy, _hands?.LastBattleCoins ?? _lastBattleCoins, _battlesBefore + _battles.Count);
    }

    /// <summary>The seed of a run's world: apart for every run, fixed by the command's seed.</summary>
    public static int SeedOf(int seed, int run) => unchecked(seed * 7919 + run * 104729 + 17);

    public RunResult Play()
    {
        int? stuck = null;
        try
        {
            if (_settings.FirstLevel > 1 && !_prefs.HasKey("level_unlock")) _prefs.SetInt("level_unlock", _settings.FirstLevel - 1);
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
            Shop();
            long before = _hands.Coins;
            string team = _prefs.GetString("current_team");
            var (outcome, seconds) = Fight();
            if (outcome == BattleOutcome.undecided) StartGame();
            else TakeResult();
            var record = new BattleRecord(_run, level, attempt, outcome, seconds, before, _hands.Coins, team);
            _hands.LastBattleCoins = record.CoinsAfter - record.CoinsBefore;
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
        // The bot's hands press buttons directly; with no pointer there is no hover to look for every frame.
        _host.Pointer.Present = false;
        // A game started again after an undecided battle leaves the bot with nothing remembered.
        _hands = new Hands(_host) { LastBattleCoins = _battles.Count == 0 ? _lastBattleCoins : 0 };
        GameBootstrap.Start(_host.World);
        WaitForLevel(previous: null);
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
        for (int frames = 0; frames < ShopBoundFrames; frames++)
        {
            if (!CloseOpenPopups())
            {
                _host.Step();
                continue;
            }
            if (ShopPolicy.Act(h, _settings.Adverts))
            {
                _host.StepFrames(2);
                continue;
            }
            if (h.Control.life_time >= LookSeconds(h.Control.cur_level) && h.Press("btn_start") && h.Control.ally_hp > 0) return;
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
    private (BattleOutcome, float) Fight()
    {
        var control = _hands.Control;
        int bound = (int)(BattleBoundSeconds / Frame);
        bool reinforced = !_settings.Adverts;
        for (int frames = 1; frames <= bound; frames++)
        {
            _host.Step();
            // When watching adverts, one reinforcement a battle, as soon as its button shows.
            if (!reinforced) reinforced = _hands.Press("btn_ally_in_battle");
            if (control.winstatus != winstatus.none)
                return (control.winstatus == winstatus.win ? BattleOutcome.win : BattleOutcome.lose, frames * Frame);
        }
        return (BattleOutcome.undecided, BattleBoundSeconds);
    }

    /// <summary>Waits for the result popup, takes the bonus when watching adverts, presses Next and waits for the next level.</summary>
    private void TakeResult()
    {
        var control = _hands.Control;
        var popup = (WinPopup)_hands.Ui.WinPopup!;
        _host.StepUntil(() => popup.GameObject.ActiveSelf && popup.main.LocalScale.X >= 1f, PopupBoundFrames);
        if (_settings.Adverts && Hands.Press(popup, "btn_bonus_coin"))
            for (int i = 0; i < PopupBoundFrames && !popup.got_bonus; i++) _host.Step(); // a failed advert leaves the plain reward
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
            if (!daily.claimed && !(_settings.Adverts && Hands.Press(daily, "btn_claimx2"))) Hands.Press(daily, "btn_claim");
            return false;
        }
        if (ui.NewLevelPopup is NewLevelPopup evolved && evolved.GameObject.ActiveSelf)
        {
            if (_settings.Adverts)
            {
                if (evolved.coin_add_video == 0) return false; // the offer shows half a second after opening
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
