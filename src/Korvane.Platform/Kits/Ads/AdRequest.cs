namespace Korvane.Platform.Kits.Ads;

public enum AdRequestKind
{
    InterstitialLoad,
    InterstitialShow,
    RewardedVideoLoad,
    RewardedVideoShow,
    BannerShow,
    BannerHide,
}

/// <summary>One call the game made to the SDK, as recorded for tests and diagnostics (placement -1 when none applies).</summary>
public readonly record struct AdRequest(AdRequestKind Kind, int Placement);

/// <summary>What is covering the window.</summary>
public enum AdKind
{
    None,
    Interstitial,
    RewardedVideo,
}
