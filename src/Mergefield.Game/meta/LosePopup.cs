using Mergefield.Game.Services;

namespace Mergefield.Game.Meta;

/// <summary>A plain retry: the same level again, after an interstitial where one is due.</summary>
public sealed class LosePopup : Popup
{
    public void Retry()
    {
        PlayClick();
        AdsAdapter.instance?.ShowInterstitial();
        World.Tweens.DelayedCall(0.1f, () => { if (IsAlive) World.Scenes.LoadScene(0); });
    }
}
