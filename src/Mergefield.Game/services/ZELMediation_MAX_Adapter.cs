/*
 * Drives interstitial, rewarded and banner adverts through the mediation SDK and tells the game
 * how a rewarded request ended. Setup copies the key and unit ids and starts the SDK, whose
 * initialized event then hooks up each format and starts the first loads. After that, events drive
 * the work: a closed or undisplayable full-screen advert starts the next load, and a failed load
 * schedules a retry. Both full-screen formats share the base class's one pair of continuations,
 * which lets an interstitial stand in for a rewarded advert. Setup must come before any load, show
 * or hide call, since those use the ids it copies.
 */
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Services;

namespace ZELMediation;

/// <summary>
/// Keeps one interstitial and one rewarded advert loaded (retrying failed loads after 2, 4, 8, 16, 32, then 64 s),
/// turns the SDK's callbacks into the facade's continuations, and reports every paid impression.
/// The key and the advertising units are settings of the installation, never part of the code.
/// </summary>
public sealed class ZELMediation_MAX_Adapter : ZELMediation_Adapter
{
    public string MaxSdkKey = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string BannerAdUnitId = "";
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    /// <summary>
    /// Set when the SDK grants the reward and reset when a new request is accepted; the rewarded
    /// close handler reads it to decide whether to pay.
    /// </summary>
    public bool rewarded;

    private IAdMediationSdk Sdk => World.Services.Ads;

    /// <summary>
    /// Run it once per component: it adds handlers and removes none, so a second call would report
    /// each paid impression twice.
    /// </summary>
    public override void Setup(bool isInterBackupForReward)
    {
        this.isInterBackupForReward = isInterBackupForReward;
        var settings = World.Services.AdSettings;
        MaxSdkKey = settings.SdkKey;
        InterstitialAdUnitId = settings.InterstitialUnit;
        RewardedAdUnitId = settings.RewardedUnit;
        BannerAdUnitId = settings.BannerUnit;

        // Attached before InitializeSdk, so the event is caught even if it is raised during that
        // call.
        Sdk.SdkInitialized += () =>
        {
            InitializeInterstitialAds();
            InitializeRewardedAds();
            InitializeBannerAds();
        };
        Sdk.SetSdkKey(MaxSdkKey);
        Sdk.InitializeSdk();

        Sdk.Interstitials.RevenuePaid += OnAdRevenuePaidEvent;
        Sdk.Rewarded.RevenuePaid += OnAdRevenuePaidEvent;
        Sdk.Banners.RevenuePaid += OnAdRevenuePaidEvent;
        Sdk.MRecs.RevenuePaid += OnAdRevenuePaidEvent;
    }

    private void InitializeInterstitialAds()
    {
        var ads = Sdk.Interstitials;
        ads.Loaded += (_, _) => { inter_status = ads_status.loaded; interstitialRetryAttempt = 0; Log("Interstitial loaded"); };
        ads.LoadFailed += (_, error) => RetryLater(ref interstitialRetryAttempt, s => inter_status = s,
            "Interstitial failed to load with error code: " + error.CodeName, LoadInterstitial);
        ads.DisplayFailed += (_, error, _) =>
        {
            Log("Interstitial failed to display with error code: " + error.CodeName);
            LoadInterstitial();
            Fail();
        };
        // After a plain interstitial no continuations are stored and Complete runs nothing. When
        // the interstitial stood in for a rewarded advert, closing it pays the reward, whatever
        // the rewarded flag says.
        ads.Hidden += (_, _) =>
        {
            Log("Interstitial dismissed");
            LoadInterstitial();
            Complete();
        };
        ads.RevenuePaid += (_, _) => Log("Interstitial revenue paid");
        LoadInterstitial();
    }

    private void InitializeRewardedAds()
    {
        var ads = Sdk.Rewarded;
        ads.Loaded += (_, _) => { reward_status = ads_status.loaded; rewardedRetryAttempt = 0; Log("Rewarded ad loaded"); };
        ads.LoadFailed += (_, error) => RetryLater(ref rewardedRetryAttempt, s => reward_status = s,
            "Rewarded ad failed to load with error code: " + error.CodeName, LoadRewardedAd);
        ads.DisplayFailed += (_, error, _) =>
        {
            Log("Rewarded ad failed to display with error code: " + error.CodeName);
            LoadRewardedAd();
            Fail();
        };
        ads.Displayed += (_, _) => Log("Rewarded ad displayed");
        ads.Clicked += (_, _) => Log("Rewarded ad clicked");
        ads.RewardReceived += (_, _, _) => { rewarded = true; Log("Rewarded ad received reward"); };
        // Pays only if the reward arrived before the close. Otherwise the request is dropped with
        // neither continuation run, which also lets the next request in.
        ads.Hidden += (_, _) =>
        {
            Log("Rewarded ad dismissed");
            LoadRewardedAd();
            if (rewarded) Complete();
            else Clear();
        };
        ads.RevenuePaid += (_, _) => Log("Rewarded ad revenue paid");
        LoadRewardedAd();
    }

    private void InitializeBannerAds()
    {
        var ads = Sdk.Banners;
        ads.Loaded += (_, _) => banner_status = ads_status.loaded;
        ads.Create(BannerAdUnitId, BannerPosition.BottomCenter);
        ads.SetBackgroundColor(BannerAdUnitId, Color.Black);
    }

    public void LoadInterstitial()
    {
        inter_status = ads_status.loading;
        Sdk.Interstitials.Load(InterstitialAdUnitId);
    }

    public void LoadRewardedAd()
    {
        reward_status = ads_status.loading;
        Sdk.Rewarded.Load(RewardedAdUnitId);
    }

    /// <summary>Seconds before the next try after this many failures in a row: 2, 4, 8, 16, 32, then 64.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Min(6, attempt));

    /// <summary>
    /// Counts the failure before working out the delay, so the first failure waits 2 s and the
    /// third 8 s. The format's Loaded handler sets the counter back to 0.
    /// </summary>
    private void RetryLater(ref int attempt, Action<ads_status> setStatus, string message, Action load)
    {
        attempt++;
        float delay = RetryDelay(attempt);
        setStatus(ads_status.load_failed);
        Log(message);
        // The component may be destroyed during the wait, so IsAlive is checked when the delay
        // ends.
        World.Tweens.DelayedCall(delay, () => { if (IsAlive) load(); }, unscaled: false);
    }

    public override void ShowInterstitial()
    {
        if (Sdk.Interstitials.IsReady(InterstitialAdUnitId))
        {
            inter_status = ads_status.showing;
            Sdk.Interstitials.Show(InterstitialAdUnitId);
            return;
        }
        inter_status = ads_status.not_ready;
        // Ends the rewarded request this interstitial was to stand in for; with none open, nothing
        // runs.
        Fail();
    }

    public override void ShowRewardedAd(Action? onVideoComplete, Action? onVideoFail)
    {
        // Replacing the open request's continuations would let an advert watched to the end pay nothing.
        if (RewardInFlight)
        {
            Log("Rewarded ad refused: another rewarded ad is still open");
            // This is the refused caller's parameter, not the field of the same name, which still
            // belongs to the open request.
            onVideoFail?.Invoke();
            return;
        }
        // Without this reset, a reward left from the previous advert would pay for one closed
        // early.
        rewarded = false;
        this.onVideoComplete = onVideoComplete;
        this.onVideoFail = onVideoFail;
        if (Sdk.Rewarded.IsReady(RewardedAdUnitId))
        {
            reward_status = ads_status.showing;
            Sdk.Rewarded.Show(RewardedAdUnitId);
            return;
        }
        reward_status = ads_status.not_ready;
        // The continuations stay stored, so the interstitial's own events finish this request.
        if (isInterBackupForReward) ShowInterstitial();
        else Fail();
    }

    public override void ShowBanner()
    {
        Sdk.Banners.Show(BannerAdUnitId);
        banner_status = ads_status.showing;
    }

    public override void HideBanner()
    {
        Sdk.Banners.Hide(BannerAdUnitId);
        banner_status = ads_status.hide;
    }

    private void OnAdRevenuePaidEvent(string adUnitId, AdInfo advert)
    {
        // Revenue is sent as received and labelled USD, with no conversion.
        World.Services.Analytics.LogEvent("ad_impression",
            new AnalyticsParameter("ad_platform", "AppLovin"),
            new AnalyticsParameter("ad_source", advert.NetworkName),
            new AnalyticsParameter("ad_unit_name", advert.AdUnitIdentifier),
            new AnalyticsParameter("ad_format", advert.AdFormat),
            new AnalyticsParameter("value", advert.Revenue),
            new AnalyticsParameter("currency", "USD"));
    }

    private void Log(string message) => World.Log.Info(message);
}
