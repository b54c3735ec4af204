/*
 * Subscribes to an ad SDK's events on construction and turns each one into a short line prefixed
 * with the ad format. All formats share one list, so the order between, say, a reward and a hidden
 * ad can be asserted. Errors and revenue details are also kept as objects for tests that need more
 * than the name.
 */
using Mergefield.Engine.Services;

namespace Mergefield.Engine.Tests.Services;

/// <summary>Writes every SDK callback as one line, so a test can assert on order.</summary>
internal sealed class AdEventRecorder
{
    public List<string> Lines { get; } = new();
    public List<AdInfo> Revenue { get; } = new();
    public List<AdError> Errors { get; } = new();

    /// <summary>
    /// Must be created before the SDK is initialized or asked for ads, since events raised earlier
    /// are not recorded.
    /// </summary>
    public AdEventRecorder(IAdMediationSdk sdk)
    {
        sdk.SdkInitialized += () => Lines.Add("SdkInitialized");
        var i = sdk.Interstitials;
        i.Loaded += (u, _) => Lines.Add("INTER.Loaded");
        i.LoadFailed += (u, e) => { Errors.Add(e); Lines.Add("INTER.LoadFailed " + e.CodeName); };
        i.DisplayFailed += (u, e, _) => { Errors.Add(e); Lines.Add("INTER.DisplayFailed " + e.CodeName); };
        i.Hidden += (u, _) => Lines.Add("INTER.Hidden");
        i.RevenuePaid += (u, a) => { Revenue.Add(a); Lines.Add("INTER.RevenuePaid"); };
        var r = sdk.Rewarded;
        r.Loaded += (u, _) => Lines.Add("REWARDED.Loaded");
        r.LoadFailed += (u, e) => { Errors.Add(e); Lines.Add("REWARDED.LoadFailed " + e.CodeName); };
        r.DisplayFailed += (u, e, _) => { Errors.Add(e); Lines.Add("REWARDED.DisplayFailed " + e.CodeName); };
        r.Displayed += (u, _) => Lines.Add("REWARDED.Displayed");
        r.Clicked += (u, _) => Lines.Add("REWARDED.Clicked");
        r.Hidden += (u, _) => Lines.Add("REWARDED.Hidden");
        r.RewardReceived += (u, w, _) => Lines.Add("REWARDED.RewardReceived");
        r.RevenuePaid += (u, a) => { Revenue.Add(a); Lines.Add("REWARDED.RevenuePaid"); };
        var b = sdk.Banners;
        b.Loaded += (u, _) => Lines.Add("BANNER.Loaded");
        b.LoadFailed += (u, e) => { Errors.Add(e); Lines.Add("BANNER.LoadFailed " + e.CodeName); };
        b.Clicked += (u, _) => Lines.Add("BANNER.Clicked");
        b.RevenuePaid += (u, a) => { Revenue.Add(a); Lines.Add("BANNER.RevenuePaid"); };
        // Only revenue is recorded for this format; its other events leave no line.
        sdk.MRecs.RevenuePaid += (u, a) => { Revenue.Add(a); Lines.Add("MREC.RevenuePaid"); };
    }

    /// <summary>
    /// Returns the lines since the last call and empties the list, so each assertion sees only new
    /// events. Revenue and Errors are not cleared and keep growing.
    /// </summary>
    public string[] Take()
    {
        var copy = Lines.ToArray();
        Lines.Clear();
        return copy;
    }
}
