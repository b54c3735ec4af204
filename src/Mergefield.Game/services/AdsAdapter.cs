/*
 * Keeps one advert gateway alive across scene loads. Awake settles which copy survives and builds
 * the mediation component, then Start ties app-open adverts to the app state. Rewarded and
 * interstitial adverts meet in Count, which raises the stored total and logs it with the level,
 * while banner calls are passed straight on.
 */
using System.Globalization;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Services;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;
using Mergefield.Game.Meta;
using ZELMediation;

namespace Mergefield.Game.Services;

/// <summary>
/// The one door to adverts: rewarded actions run their continuation after the advert closes; interstitials from
/// level 4 on; app-open adverts on return to the foreground. Watched adverts are counted in "ads_count" and logged.
/// </summary>
public sealed class AdsAdapter : Behaviour
{
    public const string AdsCountKey = "ads_count";

    private static readonly WorldStatic<AdsAdapter?> Instance = new();

    public static AdsAdapter? instance { get => Instance.Value; set => Instance.Value = value; }
    public ZELMediation_Adapter adapter = null!;

    public int adscount
    {
        get => World.Prefs.GetInt(AdsCountKey, 0);
        set => World.Prefs.SetInt(AdsCountKey, value);
    }

    protected override void Awake()
    {
        // A living instance wins and the copy leaves before Init, so it builds no second mediation
        // component; an instance no longer alive is replaced.
        if (instance is not null && instance.IsAlive)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        var parent = Transform.Parent;
        World.DontDestroyOnLoad((parent ?? Transform).GameObject);
        if (!World.Device.IsDevelopmentBuild) World.Log.Enabled = false;
        Init();
    }

    private void Init()
    {
        var go = World.CreateObject("adapter", Transform);
        adapter = go.AddComponent<ZELMediation_MAX_Adapter>();
        adapter.Setup(true);
    }

    protected override void Start()
    {
        // A copy destroyed in Awake may still get here before the frame ends; without this test it
        // would subscribe a second handler.
        if (instance != this) return;
        World.Services.AppOpen.LoadAd(ScreenOrientation.Portrait);
        World.AppState.StateChanged += OnAppStateChanged;
    }

    private void OnAppStateChanged(AppState state)
    {
        World.Log.Info("App State is " + state);
        if (state == AppState.Foreground) World.Services.AppOpen.ShowAdIfAvailable();
    }

    /// <param name="wanted">Asked when the advert has paid: false sends the reward nowhere and the advert is not counted.</param>
    public void ShowRewardedVideo(Action? onComplete, Action? onFail, string where, Func<bool>? wanted = null)
    {
        // Read at the request, so the logged level holds even if onComplete unlocks another.
        int level = ReadLevelUnlock();
        adapter.ShowRewardedAd(() =>
        {
            // A refusal ends here: onFail is not called either.
            if (wanted is not null && !wanted()) return;
            onComplete?.Invoke();
            Count("level{0} rw", level);
        }, onFail);
    }

    public void ShowInterstitial()
    {
        int level = LevelRules.Of(ReadLevelUnlock());
        if (level < LevelRules.InterstitialsFrom) return;
        // Taken before the call, which may change the status. The request goes out even when
        // nothing is loaded, but only a loaded advert is counted.
        bool wasLoaded = adapter.inter_status == ads_status.loaded;
        adapter.ShowInterstitial();
        if (wasLoaded) Count("level{0} int", level);
    }

    private void Count(string levelEvent, int level)
    {
        // Raised first, so the events carry the new total: a third advert, rewarded at level 7,
        // logs "level7 rw" and "ads_count 3 at level 7". The total is stored in Prefs, so a
        // restart does not send unique_user again.
        adscount += 1;
        string l = level.ToString(CultureInfo.InvariantCulture);
        if (adscount == 1) LogAFAndFB(World, "unique_user", l, l);
        LogAFAndFB(World, string.Format(CultureInfo.InvariantCulture, levelEvent, level), l, l);
        LogAFAndFB(World, string.Format(CultureInfo.InvariantCulture, "ads_count {0} at level {1}", adscount, level), l, l);
    }

    public void ShowBanner() => adapter.ShowBanner();

    public void HideBanner() => adapter.HideBanner();

    public static void LogAFAndFB(World world, string eventName, string key, string value) =>
        UIController.LogAFAndFB(world, eventName, key, value);

    private int ReadLevelUnlock() => UIController.ReadLevelUnlock(World);
}
