namespace Mergefield.Engine.Services;

/// <summary>The advert formats as the mediation layer names them in its records.</summary>
public static class AdFormats
{
    public const string Interstitial = "INTER";
    public const string Rewarded = "REWARDED";
    public const string Banner = "BANNER";
    public const string MediumRectangle = "MREC";
    public const string AppOpen = "APPOPEN";
}

/// <summary>What the mediation layer reports about one advert: who filled it and what it paid (US dollars).</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue);

/// <summary>The reward a rewarded advert grants.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>Error codes of the mediation layer; <see cref="AdError.CodeName"/> gives the readable name.</summary>
public enum AdErrorCode
{
    Unspecified = 0,
    NoFill = 1,
    NetworkError = 2,
    NetworkTimeout = 3,
    NoNetwork = 4,
    InvalidAdUnit = 5,
    NotInitialized = 6,
    AdNotReady = 10,
    AlreadyShowing = 11,
    DisplayFailed = 12,
}

/// <summary>Why a load or a display failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public AdError(AdErrorCode code, string message) : this((int)code, message)
    {
    }

    /// <summary>The code's name, or its number when the code is not one of ours.</summary>
    public string CodeName => Enum.IsDefined((AdErrorCode)Code) ? ((AdErrorCode)Code).ToString() : Code.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

public enum BannerPosition { BottomCenter, TopCenter }

public enum ScreenOrientation { Portrait, Landscape }
