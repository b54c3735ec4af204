using System.Collections;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Timing;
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
        get => (Ally?)attackTarget;
        set => attackTarget = value;
    }

    public Ally? ally_move_to
    {
        get => (Ally?)moveTarget;
        set => moveTarget = value;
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

    /// <summary>Seconds kept between two coin texts of this enemy.</summary>
    public const float TextSpacing = 0.3f;

    /// <summary>A coin text shrinks away over this long once it has risen.</summary>
    public const float CoinTextShrinkSeconds = 0.5f;

    /// <summary>A rising "$" text over the enemy; texts that come in quick succession are spaced out.</summary>
    public IEnumerator ieShowText(long damage) => HeldText.For(this, damage, spare: false);

    /// <summary>A coin text held back to keep its distance from the last one, written out as steps so that an
    /// enemy's ended ones can hold back later texts.</summary>
    private sealed class HeldText : IEnumerator, Framework.ISpare<HeldText>
    {
        private Enemy _enemy = null!;
        private long _damage;
        private int _step;
        private bool _spare;

        public HeldText? NextSpare { get; set; }

        public static HeldText For(Enemy enemy, long damage, bool spare)
        {
            var held = spare ? Framework.Spares.Take(ref enemy._spareTexts) : new HeldText();
            held._enemy = enemy;
            held._damage = damage;
            held._step = 0;
            held._spare = spare;
            return held;
        }

        public object? Current => _step == 1 ? _enemy._textWait : null;

        public bool MoveNext()
        {
            var enemy = _enemy;
            if (_step == 0)
            {
                float now = enemy.World.Time.Time;
                if (now - enemy.text_show_at < TextSpacing)
                {
                    // Read when yielded, so one wait serves every text this enemy holds back.
                    enemy._textWait ??= new WaitForSeconds(0f);
                    enemy._textWait.Seconds = enemy.text_show_at - now + TextSpacing;
                    _step = 1;
                    return true;
                }
            }
            else if (_step != 1)
            {
                return false;
            }
            _step = 2;
            if (_spare) Framework.Spares.Give(ref enemy._spareTexts, this);
            enemy.ShowText(_damage);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private HeldText? _spareTexts;

    private WaitForSeconds? _textWait;

    private protected override void MakeSideCaches()
    {
        _textWait ??= new WaitForSeconds(0f);
        // The first held-back text of the fight finds one ready.
        if (_spareTexts is null) Framework.Spares.Give(ref _spareTexts, new HeldText());
    }

    /// <summary>Starts the coin text of a hit: at once when it needs no spacing (as the routine would on its first step, without one).</summary>
    private void StartText(long damage)
    {
        if (World.Time.Time - text_show_at < TextSpacing || !IsActiveAndEnabled)
        {
            RunCoroutine(HeldText.For(this, damage, spare: true));
            return;
        }
        try
        {
            ShowText(damage);
        }
        catch (Exception e) when (World.Contains(e))
        {
            // A fault in a text ends only the text, as it would inside its routine.
        }
    }

    // A coin text: its grow, its rise and its shrink, each replaced when the text is shown again.
    private protected override void CountSideTweens(TweenNeeds needs)
    {
        int texts = txt_moneys.Length;
        needs.Scale += 4 * texts;
        needs.AnchorPosAxis += 2 * texts;
        needs.Tweens += 6 * texts;
    }

    private void ShowText(long damage)
    {
        var label = FighterFx.NextInTurn(txt_moneys_queue);
        Span<char> text = stackalloc char[1 + Framework.Utils.NumberAroundMaxLength];
        text[0] = '$';
        text = text[..(1 + Framework.Utils.WriteNumberAround(damage, text[1..]))];
        label.SetText(text);
        var node = label.Transform;
        if (node.ChildCount > 0 && node.GetChild(0).GameObject.GetComponent<Text>() is { } echo) echo.SetText(text);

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
    private protected override void ReportHit(int damage)
    {
        var control = LevelControl.instance;
        control?.UpdateEnemyHp(damage);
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
        _textWait = null;
        _spareTexts = null;
    }

    private protected override void BeforeFirstFrame() => txt_moneys_queue = new Queue<Text>(txt_moneys);

    private protected override void AfterRegistered()
    {
        if (animalType != animal_type.animal) return;
        SoundControl.Play(static s => s.enemy_spawn);
    }
}
