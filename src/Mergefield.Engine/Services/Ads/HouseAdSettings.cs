namespace Mergefield.Engine.Services;

/// <summary>How the desktop's house adverts behave. Changes take effect from the next load or show.</summary>
public sealed class HouseAdSettings
{
    /// <summary>Unscaled seconds a load takes before it reports.</summary>
    public float LoadDelaySeconds { get; set; } = 1f;

    /// <summary>Chance, 0 to 1, that a load is filled; the rest fail with NoFill.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Seconds a full-screen advert must stay open for its reward.</summary>
    public float CountdownSeconds { get; set; } = 5f;

    /// <summary>Seconds between banner reloads while a banner exists; 0 turns refreshing off.</summary>
    public float BannerRefreshSeconds { get; set; } = 30f;

    /// <summary>What one impression pays, in US dollars, by format.</summary>
    public double InterstitialRevenue { get; set; } = 0.0042;
    public double RewardedRevenue { get; set; } = 0.0125;
    public double BannerRevenue { get; set; } = 0.0004;
    public double AppOpenRevenue { get; set; } = 0.0031;

    public const string NetworkName = "HouseAds";

    /// <summary>Settings for tests: loads answer on the next frame, always filled, no banner refresh.</summary>
    public static HouseAdSettings Immediate() => new() { LoadDelaySeconds = 0f, FillRate = 1f, BannerRefreshSeconds = 0f };

    public HouseAdSettings Clone() => (HouseAdSettings)MemberwiseClone();
}
