using Mergefield.Engine.Scenes;

namespace ZELMediation;

public enum ads_status { loading = 0, loaded = 1, load_failed = 2, showing = 3, hide = 4, not_ready = 5 }

/// <summary>What the ads facade sees of the mediation layer.</summary>
public abstract class ZELMediation_Adapter : Behaviour
{
    public ads_status banner_status;
    public ads_status inter_status;
    public ads_status reward_status;
    public Action? onVideoComplete;
    public Action? onVideoFail;
    public bool isInterBackupForReward;

    public abstract void Setup(bool isInterBackupForReward);
    public abstract void ShowInterstitial();
    public abstract void ShowRewardedAd(Action? onVideoComplete, Action? onVideoFail);
    public abstract void ShowBanner();
    public abstract void HideBanner();

    /// <summary>A rewarded request is open: its continuations have not run yet.</summary>
    public bool RewardInFlight => onVideoComplete is not null || onVideoFail is not null;

    /// <summary>Runs the success continuation once, then forgets both.</summary>
    protected void Complete()
    {
        var run = onVideoComplete;
        Clear();
        run?.Invoke();
    }

    /// <summary>Runs the failure continuation once, then forgets both.</summary>
    protected void Fail()
    {
        var run = onVideoFail;
        Clear();
        run?.Invoke();
    }

    protected void Clear()
    {
        onVideoComplete = null;
        onVideoFail = null;
    }
}
