using Korvane.Game.Core;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Kits.Ads;
using Korvane.Platform.Objects;

namespace Korvane.Game.Ads;

/// <summary>
/// The scene's one way to ask for interstitials and the banner. Every scene that shows ads holds
/// its own; the instance of a scene that is gone reads as absent (<c>Instance.Exists()</c>). It keeps
/// one ad of each kind loaded: whenever one is shown or fails to show, it asks for the next.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>The single instance, set when created and again on its first frame, never cleared (test it with <c>Exists()</c>).</summary>
    [ThreadStatic]
    public static AdsManager? Instance;

    /// <summary>The banner every <see cref="ShowBanner"/> and <see cref="HideBanner"/> uses; made when the component is created.</summary>
    [NonCloned]
    public AdBannerView? bannerView;

    [NonCloned]
    private Action<int>? _interstitialSeam;

    [NonCloned]
    private bool _registered;

    [NonCloned]
    private Action<int>? _onInterstitialShown;

    [NonCloned]
    private Action<int>? _onInterstitialFailed;

    [NonCloned]
    private Action? _onRewardedShown;

    [NonCloned]
    private Action? _onRewardedFailed;

    [NonCloned]
    private Action? _onRewardedCompleted;

    /// <summary>The placement an interstitial ID asks for; -1 for an ID that requests nothing.</summary>
    public static int PlacementForInterstitial(int id) => id switch
    {
        0 => 1,
        1 => 2,
        2 => 6,
        3 => 5,
        4 => 4,
        _ => -1,
    };

    /// <summary>Asks for the interstitial of <paramref name="ID"/>: shown when one is ready for its placement, else only loaded.</summary>
    public void ShowInterstitial(int ID)
    {
        if (!AdMediation.Exists)
        {
            return;
        }

        int placement = PlacementForInterstitial(ID);
        if (placement < 0)
        {
            return;
        }

        if (AdMediation.IsInterstitialAvailable(placement))
        {
            AdMediation.ShowInterstitial(placement);
        }
        else
        {
            AdMediation.LoadInterstitial();
        }
    }

    public void ShowBanner()
    {
        if (bannerView is not null)
        {
            AdMediation.ShowBanner(bannerView, 1);
        }
    }

    public void HideBanner()
    {
        if (bannerView is not null)
        {
            AdMediation.HideBanner(bannerView);
        }
    }

    /// <summary>Shows a rewarded video for the main-menu placement when one is ready, else asks for one. <paramref name="obj"/> is not used.</summary>
    public void ShowRewardVideo(GameObject? obj)
    {
        if (!AdMediation.Exists)
        {
            return;
        }

        if (AdMediation.IsRewardedVideoAvailable(1))
        {
            AdMediation.ShowRewardedVideo(1);
        }
        else
        {
            AdMediation.LoadRewardedVideo();
        }
    }

    public void onInterstitialAdShown(int placement) => LoadNextInterstitial();

    public void onInterstitialAdFailedToShow(int placement) => LoadNextInterstitial();

    public void onRewardedVideoAdShown() => LoadNextRewardedVideo();

    public void onRewardedVideoAdFailToShow() => LoadNextRewardedVideo();

    /// <summary>Grants nothing: the buttons that started a video grant their own rewards.</summary>
    public void onRewardedVideoCompleted()
    {
    }

    protected override void Awake()
    {
        bannerView = new AdBannerView("AdsManager banner");

        // Also here: the menus ask for the banner on their own first frame, which may run before this one's.
        Instance = this;
    }

    protected override void Start()
    {
        Instance = this;
        _onInterstitialShown = onInterstitialAdShown;
        _onInterstitialFailed = onInterstitialAdFailedToShow;
        _onRewardedShown = onRewardedVideoAdShown;
        _onRewardedFailed = onRewardedVideoAdFailToShow;
        _onRewardedCompleted = onRewardedVideoCompleted;
        AdMediation.InterstitialShown += _onInterstitialShown;
        AdMediation.InterstitialFailedToShow += _onInterstitialFailed;
        AdMediation.RewardedVideoShown += _onRewardedShown;
        AdMediation.RewardedVideoFailedToShow += _onRewardedFailed;
        AdMediation.RewardedVideoCompleted += _onRewardedCompleted;
        _registered = true;

        // The gameplay asks for its interstitials through this seam while a manager lives.
        _interstitialSeam = ShowInterstitial;
        Interstitials.Request = _interstitialSeam;

        AdMediation.LoadInterstitial();
        AdMediation.LoadRewardedVideo();
        if (!AdMediation.Exists)
        {
            Log.Info("AdsManager: the ad SDK is not initialised; ad requests do nothing.");
        }
    }

    protected override void OnDestroy()
    {
        if (_registered)
        {
            _registered = false;
            AdMediation.InterstitialShown -= _onInterstitialShown;
            AdMediation.InterstitialFailedToShow -= _onInterstitialFailed;
            AdMediation.RewardedVideoShown -= _onRewardedShown;
            AdMediation.RewardedVideoFailedToShow -= _onRewardedFailed;
            AdMediation.RewardedVideoCompleted -= _onRewardedCompleted;
        }

        if (_interstitialSeam is not null && ReferenceEquals(Interstitials.Request, _interstitialSeam))
        {
            Interstitials.Request = null;
        }
    }

    private static void LoadNextInterstitial()
    {
        if (AdMediation.Exists)
        {
            AdMediation.LoadInterstitial();
        }
    }

    private static void LoadNextRewardedVideo()
    {
        if (AdMediation.Exists)
        {
            AdMediation.LoadRewardedVideo();
        }
    }
}
