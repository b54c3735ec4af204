namespace ZELMediation;

// The mediation configuration file's records. Field order is the file's key order: keep it.

/// <summary>The whole mediation configuration file.</summary>
public sealed class config
{
    public string qmediationVersion = "v2.6";
    public bool enableLogKeel;
    public ironsourceConfig ironsource = new();
    public maxConfig max = new();

    public config()
    {
    }

    public config(bool enableLogKeel, string maxSDKKey, string rewardedVideoKey, string interKey, string BannerKey)
    {
        this.enableLogKeel = enableLogKeel;
        max.MaxSdkKey = maxSDKKey;
        max.RewardedAdUnitId = rewardedVideoKey;
        max.InterstitialAdUnitId = interKey;
        max.BannerAdUnitId = BannerKey;
    }
}

/// <summary>Keys of the first mediation network.</summary>
public sealed class ironsourceConfig
{
    public string ironsource_key_android = "";
    public string ironsource_key_ios = "";

    public ironsourceConfig clone() => new()
    {
        ironsource_key_android = ironsource_key_android,
        ironsource_key_ios = ironsource_key_ios,
    };
}

/// <summary>SDK key and advertising units of the second mediation network.</summary>
public sealed class maxConfig
{
    public string MaxSdkKey = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string RewardedInterstitialAdUnitId = "";
    public string BannerAdUnitId = "";
    public string MRecAdUnitId = "";

    public maxConfig clone() => new()
    {
        MaxSdkKey = MaxSdkKey,
        InterstitialAdUnitId = InterstitialAdUnitId,
        RewardedAdUnitId = RewardedAdUnitId,
        RewardedInterstitialAdUnitId = RewardedInterstitialAdUnitId,
        BannerAdUnitId = BannerAdUnitId,
        MRecAdUnitId = MRecAdUnitId,
    };
}
