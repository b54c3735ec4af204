using System.Collections;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Combat;

/// <summary>One fighter of the opposing side. Every hit it takes pays the player coins.</summary>
public sealed class Enemy : Fighter
{
    public Text[] txt_moneys = Array.Empty<Text>();
    public Queue<Text> txt_moneys_queue = new();
    public float text_show_at;

    public Enemy() => move_speed = 10f;

    public Ally? ally_attack_to
    {
        get => (Ally?)_attackTarget;
        set => _attackTarget = value;
    }

    public Ally? ally_move_to
    {
        get => (Ally?)_moveTarget;
        set => _moveTarget = value;
    }

    /// <summary>The nearest living ally; the earlier one in the controller's list wins a tie.</summary>
    public Ally? AllyGetAllyNearest() => FighterFx.Nearest(LevelControl.instance?.allies, Transform.Position);

    public IEnumerator IEAttack(Ally ally) => NearAttack(ally);

    public void SetData(UnitStats data) => SetStats(data);

    /// <summary>Coin factor of a hit by levels passed: the first level pays a quarter, the next three an eighth, later ones 0.7.</summary>
    public static float CoinFactor(int level_unlock) => level_unlock switch
    {
        1 or 2 or 3 => 0.125f,
        >= 4 => 0.7f,
        _ => 0.25f,
    };

    /// <summary>Coins of one hit: factor times damage times both highest grades, in single precision, truncated.</summary>
    public static long CoinsForHit(int damage, int level_unlock, int human_level, int animal_level)
    {
        // Widened so a large hit on a high grade does not wrap; the table keeps real values within 32 bits anyway.
        long product = (long)damage * human_level * animal_level;
        float coins = CoinFactor(level_unlock) * (float)product;
        return (long)coins;
    }

    /// <summary>Hits on this enemy within this many seconds of its last coin text add to that text instead of starting another.</summary>
    public const float TextSpacing = 0.3f;

    /// <summary>A coin text shrinks away over this long once it has risen.</summary>
    public const float CoinTextShrinkSeconds = 0.5f;

    /// <summary>The text of the last coins shown over this enemy and what it says, while hits may still add to it.</summary>
    private Text? _lastText;
    private long _lastCoins;

    /// <summary>
    /// The coins of a hit over the struck enemy: a hit that comes while the last text is fresh adds to it, so a
    /// crowd striking one enemy shows one growing sum instead of a heap of texts.
    /// </summary>
    private void StartText(long coins)
    {
        if (_lastText is not null && _lastText.GameObject.ActiveSelf && World.Time.Time - text_show_at < TextSpacing)
        {
            _lastCoins += coins;
            WriteCoins(_lastText, _lastCoins);
            return;
        }
        ShowText(coins);
    }

    private static void WriteCoins(Text label, long coins)
    {
        Span<char> text = stackalloc char[1 + Framework.Utils.NumberAroundMaxLength];
        text[0] = '$';
        text = text[..(1 + Framework.Utils.WriteNumberAround(coins, text[1..]))];
        label.SetText(text);
        var node = label.Transform;
        if (node.ChildCount > 0 && node.GetChild(0).GameObject.GetComponent<Text>() is { } echo) echo.SetText(text);
    }

    private void ShowText(long coins)
    {
        var label = FighterFx.NextInTurn(txt_moneys_queue);
        WriteCoins(label, coins);
        _lastText = label;
        _lastCoins = coins;
        var node = label.Transform;

        World.Tweens.Kill(node);
        label.GameObject.SetActive(true);
        node.LocalScale = System.Numerics.Vector3.Zero;
        node.TweenScale(0.015f, 0.5f).SetEase(Ease.Linear).Release();
        var rect = label.RectTransform;
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        rect.TweenAnchorPosY(1.5f, 1.2f).OnComplete(ShrinkAway.On(label.GameObject, CoinTextShrinkSeconds).Shrink).Release();
        text_show_at = World.Time.Time;
    }

    private protected override string FoeTag => "ally";
    private protected override bool PlayerSide => false;
    private protected override Fighter? NearestFoe() => AllyGetAllyNearest();
    private protected override int FoesLeft() => LevelControl.instance?.allies.Count ?? 0;
    private protected override Fighter? FoeOn(GameObject other) => other.CompareTag(FoeTag) ? other.GetComponent<Ally>() : null;
    private protected override void Register() => LevelControl.instance?.AddEnemy(this);
    private protected override void LeaveSide() => LevelControl.instance?.RemoveEnemy(this, true);

    // The controller hears of the death last, and the pose freezes 0.6 s before the clip ends.
    private protected override bool TellsControllerFirst => false;
    private protected override float FreezeBeforeClipEnd => 0.6f;

    /// <summary>The hit drains the side's bar and pays the player at once; the coin text follows.</summary>
    private protected override void ReportHit(int damage, int taken)
    {
        var control = LevelControl.instance;
        control?.UpdateEnemyHp(taken);
        long coins = 0;
        var profile = UIController.instace;
        if (profile is not null)
        {
            coins = CoinsForHit(damage, profile.level_unlock, profile.human_level, profile.animal_level);
            if (control is not null) control.coin += coins;
            profile.AddCoins(coins);
            profile.PanelMoney?.CountCoin(profile.long_coin);
        }
        StartText(coins);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        _lastText = null;
    }

    private protected override void BeforeFirstFrame() => txt_moneys_queue = new Queue<Text>(txt_moneys);

    private protected override void AfterRegistered()
    {
        if (animalType != animal_type.animal) return;
        SoundControl.Play(static s => s.enemy_spawn);
    }
}
