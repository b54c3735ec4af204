using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Timing;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;
using Mergefield.Game.Services;

namespace Mergefield.Game.Meta;

/// <summary>
/// The game scene's interface controller: holds the popups and the coin counter, fits the interface to the screen,
/// runs the delete mode, and carries the profile properties (in UIController.Profile.cs).
/// </summary>
public sealed partial class UIController : Behaviour
{
    private static readonly WorldStatic<UIController?> Instace = new();
    private static readonly WorldStatic<bool> ShowRateInDay = new();

    public static UIController? instace { get => Instace.Value; set => Instace.Value = value; }
    /// <summary>In memory only, so the rating is offered at most once per run of the game.</summary>
    public static bool show_rate_in_day { get => ShowRateInDay.Value; set => ShowRateInDay.Value = value; }

    public Popup? WinPopup, NewLevelPopup, NewMapPopup, DailyRewardPopup, GiftPopup;
    public Popup? SettingPopup, RatingPopup, DeletePopup, DictionaryPopup, ShopPopup;
    public NotiPopup? NotiPopup;
    public PanelMoney? PanelMoney;
    public GameObject? btn_dictionary;
    public Text? txt_add_coin;
    public GameObject? btn_add_coin;
    public GameObject deleting = null!;
    public CanvasScaler? canvasScaler;
    public long coin_add_video;
    public Routine? ieHideDeleteAction;

    private static readonly WaitForSeconds DeleteModeSeconds = new(5f);

    protected override void Awake()
    {
        _profile = new Profile(World.Prefs, LogAFAndFBFor(World));
        FitCanvases();
        foreach (float t in new[] { 2f, 4f, 8f }) World.Tweens.DelayedCall(t, ShowBanner);

        if (Alive(instace) && instace != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instace = this;
        World.Screen.Resized += FitCanvases;
        OnCreatedAsInstance();
    }

    protected override void OnDestroy() => World.Screen.Resized -= FitCanvases;

    /// <summary>The match factor for a screen: 0 (match the width) when height ÷ width is at least 1.7, else 1.</summary>
    public static float MatchFor(int width, int height) => (float)height / width >= 1.7f ? 0f : 1f;

    /// <summary>
    /// Fits the interface to the screen's shape: the HUD's scaler and every other screen canvas's (popups, notices,
    /// the loader), so all of them agree; again on every change of the screen's size.
    /// </summary>
    private void FitCanvases()
    {
        float match = MatchFor(World.Screen.Width, World.Screen.Height);
        if (canvasScaler is not null) canvasScaler.MatchWidthOrHeight = match;
        foreach (var canvas in World.Ui.Canvases)
            if (canvas.RenderMode == RenderMode.ScreenSpaceOverlay && canvas.GetComponent<CanvasScaler>() is { } scaler)
                scaler.MatchWidthOrHeight = match;
    }

    private void OnCreatedAsInstance()
    {
        if (World.Device.InternetReachability != Engine.Platform.NetworkReachability.NotReachable)
        {
            var today = GetNetTime(World);
            World.Tweens.DelayedCall(1f, () => { if (IsAlive) DailyLoginCheck(today); });
        }
        StartCoroutine(WatchSaving());
        btn_add_coin?.SetActive(LevelRules.Of(level_unlock) >= LevelRules.AddCoinFrom);
        World.Tweens.DelayedCall(1f, () => { if (IsAlive) UpdateAddCoinText(); });
    }

    /// <summary>
    /// Counts a later local date than the last counted one as a new login day and offers that day's reward until it
    /// is claimed. A date at or before the last counted one (the same day, or a clock moved back) counts as the same day.
    /// </summary>
    private void DailyLoginCheck(DateTime now)
    {
        using var save = Transaction();
        string today = now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        string last = login_date;
        // Profiles from before the full date knew only the day of the month.
        bool sameDay = last.Length == 10 ? string.CompareOrdinal(today, last) <= 0 : now.Day == login_day;
        if (sameDay && day_claimed >= day_count_from_install) return;
        login_day = now.Day;
        if (!sameDay || last.Length != 10) login_date = today;
        if (!sameDay) day_count_from_install += 1;
        if (day_count_from_install <= 0) return;
        DailyRewardPopup?.Show(day_count_from_install);
    }

    private static void ShowBanner() => AdsAdapter.instance?.ShowBanner();

    protected override void Start() => SoundControl.instance?.ChangeSoundVolume();

    public void UpdateAddCoinText()
    {
        var control = LevelControl.instance;
        if (control is null) return;
        int level = LevelRules.Of(level_unlock);
        long p = Math.Max(control.price_animal, control.price_human);
        // Worked wide and capped like the prices: damaged counters must not make the offer wrap negative.
        long v = level >= LevelRules.AddCoinE7From ? ShopPrices.Times(p, control.bonus_price7) : level >= LevelRules.AddCoinE4From ? ShopPrices.Times(p, control.bonus_price4) : p;
        coin_add_video = ShopPrices.Capped(2 * (Int128)v);
        if (coin_add_video <= 0) btn_add_coin?.SetActive(false);
        if (txt_add_coin is not null) txt_add_coin.Content = "+" + Utils.GetNumberAroundString(coin_add_video);
    }

    /// <summary>Coins for a rewarded advert: the amount the offer shows, counted in with a coin burst.</summary>
    public void ShowAddCoin()
    {
        if (coin_add_video <= 0) return;
        var ads = AdsAdapter.instance;
        if (ads is null)
        {
            NotiPopup?.ShowNoti("Try again!", false);
            return;
        }
        ads.ShowRewardedVideo(() =>
        {
            long balance = PayAdvertCoins(World, coin_add_video);
            if (!IsAlive) return;
            PanelMoney?.CountCoin(balance);
            if (txt_add_coin is not null) PanelMoney?.Effect(Meta.PanelMoney.ScreenPointOf(txt_add_coin));
            LevelControl.instance?.UpdateButtonBuy();
        }, () => NotiPopup?.ShowNoti("Try again!", false), "bonus_new_level");
    }

    public void ShowDeletePopup()
    {
        deleting.SetActive(!deleting.ActiveSelf);
        if (!deleting.ActiveSelf) return;
        NotiPopup?.ShowNoti("Select an ally to remove", true);
        if (ieHideDeleteAction is not null) StopCoroutine(ieHideDeleteAction);
        ieHideDeleteAction = StartCoroutine(HideDeleteLater());
    }

    private System.Collections.IEnumerator HideDeleteLater()
    {
        yield return DeleteModeSeconds;
        HideDeleteAction();
    }

    public bool ValidateBtnDelete()
    {
        deleting.SetActive(false);
        int count = LevelControl.instance?.allies.Count ?? 0;
        var button = deleting.Transform.Parent?.GameObject;
        button?.SetActive(count > 1);
        return count <= 1;
    }

    public void HideDeleteAction() => deleting.SetActive(false);

    public void HideBtnDelete()
    {
        deleting.SetActive(false);
        deleting.Transform.Parent?.GameObject.SetActive(false);
    }

    public void ShowSetting() => SettingPopup?.Show(null);
    public void ShowDictionary() => DictionaryPopup?.Show(null);
    public void ShowShop() => ShopPopup?.Show(null);

    public void TestLoadScene() => World.Scenes.LoadScene(0);

    public static DateTime GetNetTime(World world) => world.Device.Now();

    /// <summary>
    /// Sends an event to attribution (unless it reports itself stopped) and, once the remote services are up, to analytics.
    /// Failures are logged and never reach the caller; a failure in the first step skips the second.
    /// </summary>
    public static void LogAFAndFB(World world, string eventName, string key, string value)
    {
        try
        {
            var services = world.Services;
            if (!services.Attribution.IsStopped)
                services.Attribution.SendEvent(eventName, new Dictionary<string, string> { [key] = value });
            if (FireBaseRemote.initialized) services.Analytics.LogEvent(eventName, key, value);
        }
        catch (Exception e)
        {
            world.Log.Error(e.ToString());
        }
    }

    private static Action<string, string, string> LogAFAndFBFor(World world) => (e, k, v) => LogAFAndFB(world, e, k, v);
}
