using Mergefield.Engine.Rendering;

namespace Mergefield.Engine.Services;

/// <summary>
/// The ad mediation SDK as the game's adapter sees it. Every callback arrives on the main thread, never inside the
/// call that caused it. After each Show exactly one of DisplayFailed or Hidden follows; a rewarded advert that
/// earned its reward raises RewardReceived before Hidden.
/// </summary>
public interface IAdMediationSdk
{
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the SDK; <see cref="SdkInitialized"/> follows once, and only with a valid key.</summary>
    void InitializeSdk();

    bool IsInitialized { get; }

    event Action? SdkInitialized;

    IInterstitialAds Interstitials { get; }
    IRewardedAds Rewarded { get; }
    IBannerAds Banners { get; }
    IMRecAds MRecs { get; }
}

public interface IInterstitialAds
{
    void Load(string adUnitId);
    bool IsReady(string adUnitId);
    void Show(string adUnitId);

    event Action<string, AdInfo>? Loaded;
    event Action<string, AdError>? LoadFailed;
    event Action<string, AdError, AdInfo>? DisplayFailed;
    event Action<string, AdInfo>? Hidden;
    event Action<string, AdInfo>? RevenuePaid;
}

public interface IRewardedAds
{
    void Load(string adUnitId);
    bool IsReady(string adUnitId);
    void Show(string adUnitId);

    event Action<string, AdInfo>? Loaded;
    event Action<string, AdError>? LoadFailed;
    event Action<string, AdError, AdInfo>? DisplayFailed;
    event Action<string, AdInfo>? Displayed;
    event Action<string, AdInfo>? Clicked;
    event Action<string, AdInfo>? Hidden;
    event Action<string, AdReward, AdInfo>? RewardReceived;
    event Action<string, AdInfo>? RevenuePaid;
}

public interface IBannerAds
{
    void Create(string adUnitId, BannerPosition position);
    void SetBackgroundColor(string adUnitId, Color color);
    void Show(string adUnitId);
    void Hide(string adUnitId);

    event Action<string, AdInfo>? Loaded;
    event Action<string, AdError>? LoadFailed;
    event Action<string, AdInfo>? Clicked;
    event Action<string, AdInfo>? RevenuePaid;
}

public interface IMRecAds
{
    event Action<string, AdInfo>? RevenuePaid;
}
