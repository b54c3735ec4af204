using Mergefield.Engine.Effects;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;
using Mergefield.Game.Services;

namespace Mergefield.Game.Meta;

/// <summary>The gift box on the map: coins from the player's progress, paid for a rewarded advert.</summary>
public sealed class GiftPopup : Popup
{
    public Text txt_coin = null!;
    public long coin = 1000;
    public ParticleBurst? par;

    /// <summary>Opens with a given amount, or (with none) the amount the player's progress earns.</summary>
    public override void Show(object? data)
    {
        long amount = data is null ? ProgressAmount() : Convert.ToInt64(data, System.Globalization.CultureInfo.InvariantCulture);
        // Only damaged counters give nothing to offer: then there is no gift.
        if (amount <= 0) return;
        base.Show(data);
        coin = Utils.GetNumberAround(amount);
        string text = Utils.GetNumberAroundString(coin);
        txt_coin.Content = text;
        if (txt_coin.Transform.ChildCount > 0 && txt_coin.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } echo) echo.Content = text;
    }

    private long ProgressAmount()
    {
        var ui = UIController.instace;
        if (ui is null) return coin;
        return Amount(ui.level_unlock, WinPopup.win_chains, ui.human_spawn_count, ui.animal_spawn_count, ui.human_level, ui.animal_level);
    }

    /// <summary>
    /// The gift before rounding: 64·A²·S plus the level-and-streak factor x times 16·2^human_level·2^animal_level,
    /// with A the levels passed and S the integer square root of the product of the two spawn counts.
    /// </summary>
    public static long Amount(int levelsPassed, IReadOnlyList<bool> outcomes, int humanSpawns, int animalSpawns, int humanLevel, int animalLevel)
    {
        long a = levelsPassed;
        float x = LevelFactor(levelsPassed) + StreakBonus(WinPopup.LosingStreak(outcomes));
        long spawns = Math.Max(0L, (long)humanSpawns * animalSpawns);
        long s = (long)MathF.Sqrt(spawns);
        // Grades count 1 to 15; a damaged record must not shift past the width of the number.
        long grades = 16L << Math.Clamp(humanLevel, 0, 15) << Math.Clamp(animalLevel, 0, 15);
        // Worked wide and capped like the prices, so damaged counters cannot wrap the gift negative.
        float total = (float)(64 * (Int128)a * a * s) + x * (float)grades;
        return total >= ShopPrices.Cap ? ShopPrices.Cap : total <= 0f ? 0 : (long)total;
    }

    public static float LevelFactor(int levelsPassed) => levelsPassed switch
    {
        <= 4 => 2f,
        <= 9 => 3f,
        <= 14 => 6f,
        <= 19 => 12f,
        20 => 18f,
        21 => 25f,
        _ => 15f,
    };

    public static float StreakBonus(int losses) => losses switch
    {
        <= 1 => 0f,
        2 => 3f,
        3 => 5f,
        4 => 8f,
        5 => 12f,
        6 => 18f,
        7 => 24f,
        8 => 30f,
        9 => 40f,
        _ => 50f,
    };

    public void ClickReward()
    {
        var ads = AdsAdapter.instance;
        if (ads is null)
        {
            UIController.instace?.NotiPopup?.ShowNoti("Try again", false);
            return;
        }
        ads.ShowRewardedVideo(Take, () => UIController.instace?.NotiPopup?.ShowNoti("Try again", false), "buy_coin_gift");
    }

    private void Take()
    {
        long balance = UIController.PayAdvertCoins(World, coin);
        var ui = UIController.instace;
        if (!IsAlive || ui is null) return;
        ui.PanelMoney?.CountCoin(balance);
        ui.PanelMoney?.Effect(PanelMoney.ScreenPointOf(main));
        if (par is not null)
        {
            par.Transform.SetParent(null, true);
            par.Play();
        }
        LevelControl.instance?.UpdatePrice();
        Hide();
    }

    public override void Hide()
    {
        base.Hide();
        if (par is null) return;
        // A burst that is still flying finishes in the open; it goes back under the popup once it is done.
        if (par.IsPlaying) World.Tweens.DelayedCall(par.Lifetime + 0.1f, ReturnBurst);
        else ReturnBurst();
    }

    private void ReturnBurst()
    {
        if (par is null || !par.IsAlive || !IsAlive || par.Transform.Parent == Transform) return;
        par.Transform.SetParent(Transform, true);
    }
}
