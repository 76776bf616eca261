using Korvane.Game.Ads;
using Korvane.Platform.Kits.Analytics;
using Korvane.Platform.Kits.Store;
using Korvane.Platform.Objects;

namespace Korvane.Game.Frontend;

/// <summary>
/// The menus' calls into the ad manager, the store pages and analytics, in one place: each is skipped
/// when its service is absent (no live ad manager in the scene, no desktop opener).
/// </summary>
internal static class FrontendServices
{
    public static void ShowBanner()
    {
        if (AdsManager.Instance.Exists())
        {
            AdsManager.Instance.ShowBanner();
        }
    }

    public static void ShowInterstitial(int id)
    {
        if (AdsManager.Instance.Exists())
        {
            AdsManager.Instance.ShowInterstitial(id);
        }
    }

    public static void OpenMakerPage() => StoreLinks.Open(StorePages.MakerPage);

    public static void OpenGamePage() => StoreLinks.Open(StorePages.GamePage);

    public static void Progress(string name) => GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, name);

    /// <summary>The desktop never dims the screen of a running game; kept so the set-up reads as the menus do.</summary>
    public static void KeepScreenAwake()
    {
    }

    public static void PlayClick(Platform.Audio.AudioSource? audio)
    {
        if (audio.Exists())
        {
            audio.Play();
        }
    }
}
