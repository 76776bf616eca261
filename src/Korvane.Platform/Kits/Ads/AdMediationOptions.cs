namespace Korvane.Platform.Kits.Ads;

/// <summary>
/// How the desktop ad stand-in behaves. All times are seconds of real time, so a paused game
/// (time scale 0) still loads and plays ads. Tests set the load and start-up times to 0.
/// </summary>
public sealed class AdMediationOptions
{
    /// <summary>From <see cref="AdMediation.Initialize"/> to the SDK reporting ready.</summary>
    public float InitializeSeconds { get; set; } = 0.3f;

    /// <summary>From a load request to the ad being available.</summary>
    public float LoadSeconds { get; set; } = 1.5f;

    /// <summary>An interstitial can be skipped after this long.</summary>
    public float InterstitialSkipAfterSeconds { get; set; } = 2f;

    /// <summary>An interstitial closes by itself after this long.</summary>
    public float InterstitialSeconds { get; set; } = 5f;

    /// <summary>Length of a rewarded video; completed is raised only when it runs this long.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;

    /// <summary>The "reward earned" card after a completed video, before it closes by itself.</summary>
    public float RewardedEndCardSeconds { get; set; } = 1f;

    /// <summary>False simulates a network with no ads to give: loads never complete.</summary>
    public bool Fill { get; set; } = true;

    /// <summary>The words on the house ad the stand-in shows (the consent step hands over the game's).</summary>
    public HouseAd HouseAd { get; set; } = HouseAd.None;

    /// <summary>The look of the ads and the banner (the consent step hands over the game's).</summary>
    public Ui.UiStyle Style { get; set; } = Ui.UiStyle.Default;
}
