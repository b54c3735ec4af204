namespace Mergefield.Engine.Services;

/// <summary>App-open adverts: one is loaded ahead and shown when the player comes back to the game.</summary>
public interface IAppOpenAds
{
    void LoadAd(ScreenOrientation orientation);
    bool IsAdAvailable { get; }
    bool IsShowing { get; }

    /// <summary>Shows the loaded advert unless none is loaded or one is already showing; otherwise does nothing.</summary>
    void ShowAdIfAvailable();
}
