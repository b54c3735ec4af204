using Mergefield.Engine.Hosting;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;

namespace Mergefield.Simulation;

/// <summary>
/// The bot at one level of the game, with its hands on the screen: it deals with the popups that open, shops by its
/// <see cref="IPlayerPolicy"/>, presses FIGHT, sits through the battle (taking a reinforcement when watching those
/// adverts), takes the result popup's reward and presses Next. The same bot plays headless and in the window. Each
/// move of the balance is put down in its <see cref="CoinLedger"/> to what caused it.
/// </summary>
public sealed class BotPlayer
{
    /// <summary>A battle not decided after this much play counts as undecided; the player then quits and starts the game again.</summary>
    public const float BattleBoundSeconds = 300f;

    /// <summary>
    /// A player looks at a new level a moment before pressing FIGHT: until the game has decided whether the start
    /// button stands (after 2 s on the first two levels, where the tutorial's hints come up, else after 0.5 s).
    /// </summary>
    private static float LookSeconds(int level) => level <= LevelRules.LastTutorial ? 2.1f : 0.6f;

    private const float Frame = HeadlessHost.FrameSeconds;
    // The shop's bound catches a bot that cannot get to FIGHT, not a slow one: in the window each advert plays out
    // its countdown and each merge its half-second beat, so a rich board with every advert can shop for over a minute.
    private const int LoadBoundFrames = 60 * 30, ShopBoundFrames = 60 * 180, PopupBoundFrames = 60 * 30;

    private readonly Hands _hands;
    private readonly AdvertKinds _adverts;
    private readonly IPlayerPolicy _policy;
    private readonly CoinLedger _ledger;
    private readonly List<Popup> _popups = new();
    private CoinSource _paying = CoinSource.battle;

    /// <summary>The saver, watching every advert or none (the window's autoplay).</summary>
    public BotPlayer(IPlaySeat seat, bool adverts) : this(seat, adverts ? AdvertKinds.all : AdvertKinds.none, new SaverPolicy(adverts)) { }

    internal BotPlayer(IPlaySeat seat, AdvertKinds adverts, IPlayerPolicy policy, long lastBattleCoins = 0, CoinLedger? ledger = null)
    {
        _hands = new Hands(seat) { LastBattleCoins = lastBattleCoins };
        _adverts = adverts;
        _policy = policy;
        _ledger = ledger ?? new CoinLedger();
    }

    private bool Watches(AdvertKinds kind) => (_adverts & kind) != 0;

    internal UIController Ui => _hands.Ui;

    /// <summary>The price on the cheaper second (e4/e7) button last seen in this battle's shop; null while none was shown. Taking it clears it.</summary>
    internal long? TakeSecondOffer()
    {
        var offered = _secondOffered;
        _secondOffered = null;
        return offered;
    }

    private long? _secondOffered;

    private void NoteSecondOffer()
    {
        var c = _hands.Control;
        long? second = null;
        foreach (var (shown, seven, price) in new[] { (c.buy_animal2, c.i_animal7, c.price_animal), (c.buy_human2, c.i_human7, c.price_human) })
            if (Hands.Shown(shown))
            {
                long p = ShopPrices.Times(price, Hands.Shown(seven) ? c.bonus_price7 : c.bonus_price4);
                second = second is { } s ? Math.Min(s, p) : p;
            }
        if (second is not null) _secondOffered = second;
    }

    /// <summary>What the last battle paid (its coins and any bonus), which the bot saves against.</summary>
    public long LastBattleCoins
    {
        get => _hands.LastBattleCoins;
        set => _hands.LastBattleCoins = value;
    }

    public long Coins => _hands.Coins;

    public LevelControl Control => _hands.Control;

    /// <summary>Steps until a new level scene has loaded and its fighters have registered.</summary>
    public void WaitForLevel(LevelControl? previous)
    {
        _hands.StepUntil(() => LevelControl.instance is { cur_level: > 0 } c && c != previous && c.IsAlive
                               && c.allies.Count == c.currentTeam.positions.Count, LoadBoundFrames, "the next level loaded");
        _hands.StepFrames(2);
    }

    /// <summary>Shops until FIGHT has been pressed and the battle has begun.</summary>
    public void Shop()
    {
        var h = _hands;
        float look = LookSeconds(h.Control.cur_level) + _policy.ExtraLookSeconds();
        // The bound is on the shop's own frames: a player's rests between actions are its own time, not a stuck shop's.
        long rested = 0;
        for (long start = h.Steps; h.Steps - start - rested < ShopBoundFrames;)
        {
            // A player watches a merge before the next move.
            if (h.Control.MergeBeatPlaying || !CloseOpenPopups())
            {
                h.Step();
                _ledger.Account(h.Coins, _paying);
                continue;
            }
            _ledger.Account(h.Coins, _paying);
            if (Watches(AdvertKinds.addcoin) && Hands.Shown(h.World.Scenes.Find("btn_add_coin")) && h.FirstTimeThisLevel("btn_add_coin"))
            {
                h.WatchAdvert("btn_add_coin");
                _ledger.Account(h.Coins, CoinSource.addcoin);
                continue;
            }
            NoteSecondOffer();
            var (traps, trapLevels) = (h.Control.currentTrap.levels.Count, h.Control.currentTrap.levels.Sum());
            if (_policy.Act(h))
            {
                var bought = h.Control.currentTrap.levels.Count > traps ? Purchase.trap
                    : h.Control.currentTrap.levels.Sum() > trapLevels ? Purchase.upgrade : Purchase.fighter;
                _ledger.Account(h.Coins, _paying, bought);
                int rest = _policy.FramesAfterAction();
                h.StepFrames(rest);
                rested += Math.Max(0, rest - 2);
                continue;
            }
            if (h.Control.life_time >= look && h.Press("btn_start") && h.Control.ally_hp > 0)
            {
                _ledger.Account(h.Coins, _paying);
                _paying = CoinSource.battle;
                return;
            }
            h.Step();
        }
        var t = h.Control.tutorial;
        throw new TimeoutException($"level {h.Control.cur_level}: the bot could not start the battle within {ShopBoundFrames / 60} s " +
                                   $"(tutorial done {t.CompleteTutorial()}, start shown {Hands.Shown(h.Control.btn_start)}, {h.Allies.Count} fighters, " +
                                   $"open: {string.Join(", ", OpenPopups().Select(p => p.GetType().Name))})");
    }

    /// <summary>Steps the battle until it is decided or the bound is reached; the seconds are those of play.</summary>
    public (BattleOutcome Outcome, float Seconds, long AllyHealth, long EnemyHealth) Fight()
    {
        var h = _hands;
        var control = h.Control;
        long start = h.Steps, bound = (long)(BattleBoundSeconds / Frame);
        bool reinforced = !Watches(AdvertKinds.reinforce);
        long allyHealth = 0, enemyHealth = 0;
        while (h.Steps - start < bound)
        {
            h.Step();
            if (h.Steps - start == 1) (allyHealth, enemyHealth) = (control.ally_hp, control.enemy_hp);
            // When watching adverts, one reinforcement a battle, as soon as its button shows.
            if (!reinforced) reinforced = h.Press("btn_ally_in_battle");
            if (control.winstatus != winstatus.none)
                return (control.winstatus == winstatus.win ? BattleOutcome.win : BattleOutcome.lose, (h.Steps - start) * Frame, allyHealth, enemyHealth);
        }
        return (BattleOutcome.undecided, BattleBoundSeconds, allyHealth, enemyHealth);
    }

    /// <summary>Waits for the result popup, takes the bonus when watching adverts, presses Next and waits for the next level.</summary>
    public void TakeResult()
    {
        var h = _hands;
        var control = h.Control;
        var popup = (WinPopup)h.Ui.WinPopup!;
        h.StepUntil(() => popup.GameObject.ActiveSelf && popup.main.LocalScale.X >= 1f, PopupBoundFrames, "the result popup");
        _ledger.Account(h.Coins, CoinSource.battle);
        if (Watches(AdvertKinds.bonus) && h.WatchAdvert(popup.Transform.Find("btn_bonus_coin")?.GameObject))
        {
            for (int i = 0; i < PopupBoundFrames && !popup.got_bonus; i++) h.Step(); // a failed advert leaves the plain reward
            _ledger.Account(h.Coins, CoinSource.bonus);
        }
        // A popup opened over the result (the rating's) is closed first: it covers Next.
        h.StepUntil(() => CloseOpenPopups() && (h.Press(popup, "btn_next") || h.Press(popup, "btn_next_lose_lv3")), PopupBoundFrames,
            $"Next pressed (open: {string.Join(", ", OpenPopups().Select(p => p.GetType().Name))})");
        WaitForLevel(control);
    }

    /// <summary>
    /// Deals with the popups that open between battles, found on the screen: the daily reward is claimed, the others
    /// are closed with their own close button (after their advert, when watching). False while a popup still needs
    /// frames before the board is free again.
    /// </summary>
    private bool CloseOpenPopups()
    {
        var h = _hands;
        foreach (var popup in OpenPopups())
        {
            if (popup is DailyReward daily)
            {
                _paying = CoinSource.daily;
                if (!daily.claimed && !(Watches(AdvertKinds.daily) && h.WatchAdvert(daily.Transform.Find("btn_claimx2")?.GameObject))) h.Press(daily, "btn_claim");
                return false;
            }
            // A popup still growing in is not pressed yet.
            if (popup.main.LocalScale.X < 1f) return false;
            if (Watches(AdvertKinds.evolution) && popup is NewLevelPopup evolved)
            {
                if (evolved.coin_add_video == 0) return false; // the offer shows half a second after opening
                _paying = CoinSource.evolution;
                h.WatchAdvert(evolved.Transform.Find("btn_ad")?.GameObject);
            }
            h.Press(popup, "btn_close");
            return false;
        }
        return true;
    }

    /// <summary>The popups open on the screen (<see cref="ScenePopups"/>) but the result popup, its own step of the level.</summary>
    private List<Popup> OpenPopups()
    {
        ScenePopups.Open(_hands.World, _popups);
        _popups.RemoveAll(static p => p is WinPopup or LosePopup);
        return _popups;
    }
}
